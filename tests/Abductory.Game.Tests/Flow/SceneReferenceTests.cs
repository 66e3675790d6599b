using System.Collections;
using System.Reflection;
using Abductory.Engine;

namespace Abductory.Game.Tests.Flow;

/// <summary>Every scene builds and leaves no reference of the game's components unset.</summary>
public sealed class SceneReferenceTests
{
    private static readonly HashSet<string> FilledByLaterBuilders = new();

    public static TheoryData<int> AllScenes => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_reference_the_builder_sets_is_there(int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 60 + buildIndex);
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        SceneManager.LoadSceneImmediate(buildIndex);
        Assert.Equal(0, Runtime.ExceptionCount);

        var missing = new List<string>();
        var nullability = new NullabilityInfoContext();
        var gameAssembly = typeof(GameManager).Assembly;
        var checkedComponents = 0;
        foreach (var go in Runtime.AllObjects)
        {
            for (var i = 0; i < go.ComponentCount; i++)
            {
                var component = go.GetComponentAt(i);
                var type = component.GetType();
                if (type.Assembly != gameAssembly)
                {
                    continue;
                }
                checkedComponents++;
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    var key = type.Name + "." + field.Name;
                    if (field.FieldType.IsValueType || FilledByLaterBuilders.Contains(key))
                    {
                        continue;
                    }
                    var value = field.GetValue(component);
                    if (value is null)
                    {
                        if (nullability.Create(field).ReadState == NullabilityState.NotNull)
                        {
                            missing.Add($"{go.name}: {key}");
                        }
                        continue;
                    }
                    if (value is IList list)
                    {
                        for (var n = 0; n < list.Count; n++)
                        {
                            if (list[n] is null)
                            {
                                missing.Add($"{go.name}: {key}[{n}]");
                            }
                        }
                    }
                }
            }
        }

        Assert.True(checkedComponents > 0);
        Assert.Empty(missing);
    }

    // The sender is optional (a level opened on its own has none), so the null check above skips it; with the run's
    // sender alive, a builder that forgets to hand it over loses that component's events without a word.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_reporting_component_is_handed_the_runs_sender(int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 80 + buildIndex);
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        var sender = GameObject.Create("AnalyticsEventSender").AddComponent<AnalyticsEventSender>();
        SceneManager.LoadSceneImmediate(buildIndex);
        Assert.Equal(0, Runtime.ExceptionCount);

        var missing = new List<string>();
        var handed = 0;
        foreach (var go in Runtime.AllObjects)
        {
            for (var i = 0; i < go.ComponentCount; i++)
            {
                var component = go.GetComponentAt(i);
                foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (field.FieldType != typeof(AnalyticsEventSender))
                    {
                        continue;
                    }
                    if (field.GetValue(component) == sender)
                    {
                        handed++;
                    }
                    else
                    {
                        missing.Add($"{go.name}: {component.GetType().Name}.{field.Name}");
                    }
                }
            }
        }

        Assert.True(handed > 0);
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_button_does_something(int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 70 + buildIndex);
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        SceneManager.LoadSceneImmediate(buildIndex);
        // Some controllers bind their buttons in their start hook.
        host.Step();
        foreach (var go in Runtime.AllObjects)
        {
            var button = go.GetComponent<Button>();
            if (button is not null)
            {
                Assert.True(button.onClick.ListenerCount > 0, $"Button '{go.name}' has no action.");
            }
        }
    }
}
