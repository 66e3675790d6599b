using System.Reflection;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Analytics;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

/// <summary>
/// The references the reference check cannot demand (wired after both ends exist, or left optional because the
/// component copes without them) are all handed over by the time a level is built.
/// </summary>
public sealed class BattleWiringTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Late_and_optional_links_are_all_handed_over(int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 110 + buildIndex);
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        SceneManager.LoadSceneImmediate(buildIndex);
        Assert.Equal(0, Runtime.ExceptionCount);

        var manager = Runtime.FindObjectOfType<GameManager>()!;
        var humanBase = manager.humanBase;
        var builder = manager.monsterBuilder;
        var carrier = manager.carrier;
        var spawner = manager.humanSpawner;
        var station = manager.CatchAssistantMonster?.GetComponent<MonsterStation>();
        Assert.NotNull(humanBase);
        Assert.NotNull(builder);
        Assert.NotNull(carrier);
        Assert.NotNull(spawner);
        Assert.NotNull(station);
        var missing = new List<string>();
        Unset(humanBase, missing);
        Unset(builder, missing);
        Unset(station, missing);
        Assert.Empty(missing);

        Assert.Same(carrier, carrier.gun!.carrier);
        Assert.Same(spawner, carrier.humansSpawner);
        Assert.Same(spawner, spawner.humanTemplate.GetComponent<HumanRig>()!.spawner);
        Assert.Same(manager.metalParts, humanBase.metalParts);
        Assert.NotEmpty(builder.MonsterTemplates);
        foreach (var template in builder.MonsterTemplates)
        {
            Assert.Same(spawner, template.GetComponent<MonsterController>()!.humansSpawner);
        }
    }

    // Every public reference of the component, whether declared optional or not: a fresh level has no monster in
    // play yet, and the run's sender has a check of its own.
    private static void Unset(Component component, List<string> missing)
    {
        foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.FieldType.IsValueType || field.Name is "Monster" || field.FieldType == typeof(AnalyticsEventSender))
            {
                continue;
            }
            if (field.GetValue(component) is null)
            {
                missing.Add(component.GetType().Name + "." + field.Name);
            }
        }
    }
}
