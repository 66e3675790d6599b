using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Production;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

/// <summary>A level 1 scene opened through the loading scene, and short ways to its battle side.</summary>
internal static class BattleKit
{
    public static void Start(HeadlessHost host)
    {
        Assert.True(FlowKit.StartGame(host));
        // The load of a first start completes after the level's first frame.
        FlowKit.Step(host, 2);
    }

    public static GameManager Manager => SceneKit.The<GameManager>();

    public static MonsterBuilder Builder => Manager.monsterBuilder!;

    public static HumanBase Base => Manager.humanBase!;

    public static MonsterController? LastMonster => Builder.Monster?.GetComponent<MonsterController>();

    /// <summary>Delivers body parts and heads until the current step's monster is built.</summary>
    public static MonsterController CompleteMonster()
    {
        var builder = Builder;
        var before = builder.monsterCount;
        for (var guard = 0; guard < 50 && builder.monsterCount == before; guard++)
        {
            if (builder.CheckNeedPart(ItemKind.BodyPart))
            {
                builder.SetBodies();
            }
            else
            {
                builder.SetHeads();
            }
        }
        Assert.Equal(before + 1, builder.monsterCount);
        return LastMonster!;
    }

    /// <summary>Presses and lifts the primary pointer in two frames, away from every button.</summary>
    public static void Tap(HeadlessHost host)
    {
        Input.SetPointer(new System.Numerics.Vector2(960f, 520f), true);
        FlowKit.Step(host, 1);
        Input.SetPointer(new System.Numerics.Vector2(960f, 520f), false);
        FlowKit.Step(host, 1);
    }

    public static bool Ruined(List<GameObject> intact, List<GameObject> ruined) =>
        !intact[0].activeSelf && ruined.TrueForAll(r => r.activeSelf);
}
