using Abductory.Engine;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class PromptBarTests
{
    [Fact]
    public void OnePromptIsSeenAtATimeAndTheOlderComesBackWhenTheNewerGoes()
    {
        using var host = HeadlessHost.Start(seed: 31);
        ProductionKit.OpenLevel(host, tutorial: 0);
        var hud = SceneKit.The<UIController>();

        hud.OpenChatch3Human();
        host.Step(20);
        Assert.Equal(new[] { hud.textTutorialChatch3Human }, SeenPrompts());

        hud.CloseChatch3Human();
        host.Step();
        // The replaced prompt is gone the same frame, not fading under the new one.
        Assert.Equal(new[] { hud.textWalkToConveyer1 }, SeenPrompts());

        // A guide's prompt shown over a tutorial prompt takes the bar without closing it.
        hud.textMoveToTrash.SetActive(true);
        host.Step();
        Assert.Equal(new[] { hud.textMoveToTrash }, SeenPrompts());
        Assert.True(hud.textWalkToConveyer1.activeSelf);

        hud.textMoveToTrash.SetActive(false);
        host.Step(20);
        Assert.Equal(new[] { hud.textWalkToConveyer1 }, SeenPrompts());
        Assert.Equal(1f, LabelAlpha(hud.textWalkToConveyer1), 3);
    }

    [Fact]
    public void EachPromptIsSeenOnlyInItsViewAndNoneOverTheWinPanel()
    {
        using var host = HeadlessHost.Start(seed: 32);
        ProductionKit.OpenLevel(host, tutorial: 2);
        var hud = SceneKit.The<UIController>();
        var builder = SceneKit.The<GameManager>()._MonsterBuilder;

        hud.WalkToUpgrade();
        builder.BuildMonsterAdmin(0);
        host.Step();
        var monster = builder.Monster!.GetComponent<MonsterController>()!;
        builder.OpenUITutorAttak();
        host.Step(20);
        Assert.Equal(new[] { hud.textWalkToUpgrade }, SeenPrompts());
        Assert.Equal(0f, LabelAlpha(builder.UITutorAttak));

        // Following the monster on its way, the strike hint waits until it stands at the base.
        builder.SetCameraToMonster(true);
        monster.isAttak = false;
        host.Step(20);
        Assert.Empty(SeenPrompts());
        monster.isAttak = true;
        host.Step(20);
        Assert.Equal(new[] { builder.UITutorAttak }, SeenPrompts());
        Assert.Equal(0f, LabelAlpha(hud.textWalkToUpgrade));

        builder.SetCameraToMonster(false);
        host.Step(20);
        Assert.Equal(new[] { hud.textWalkToUpgrade }, SeenPrompts());

        hud.SetWin();
        host.Step();
        Assert.Empty(SeenPrompts());
    }

    private static GameObject[] SeenPrompts()
    {
        var bar = SceneKit.The<UIController>().GetComponent<PromptBar>()!;
        var seen = new List<GameObject>();
        foreach (var card in bar.cards)
        {
            if (card.gameObject.activeInHierarchy && LabelAlpha(card.gameObject) > 0f)
            {
                seen.Add(card.gameObject);
            }
        }
        return seen.ToArray();
    }

    private static float LabelAlpha(GameObject prompt) =>
        prompt.GetComponentInChildren<Label>(true)!.GetEffectiveAlpha();
}
