/*
 * Loads scenes by build index and inspects the result by reflection and component lookup, so that
 * wiring forgotten in a scene builder fails here and not during play. Each test starts a host,
 * plants a save, registers the scenes and loads one, in that order, then walks Runtime.AllObjects.
 * The first test looks for null references in public fields, the second for fields not holding the
 * run's analytics sender, the third for buttons without a listener. The first two gather their
 * findings in a list, so one failure names them together.
 */
using System.Collections;
using System.Reflection;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;

namespace Abductory.Game.Tests.Flow;

/// <summary>Every scene builds and leaves no reference of the game's components unset.</summary>
public sealed class SceneReferenceTests
{
    /// <summary>
    /// Keys have the form "Type.field". A field listed here is skipped before its value is read, so
    /// neither a null nor an empty list slot in it is reported. The set is empty, so it exempts
    /// nothing.
    /// </summary>
    private static readonly HashSet<string> FilledByLaterBuilders = new();

    // Nullable because the builders hand them over after the component exists (the manager is made first and
    // everything points back at it), yet every scene that has the component sets them.
    private static readonly HashSet<string> WiredAfterCreation = new()
    {
        "GameManager._PlayerController", "GameManager.humanCarriered", "GameManager.humanInBag",
        "GameManager.PlayerCamera", "GameManager.PlayerUIController", "GameManager._HumanBase",
        "GameManager._MonsterBuilder", "GameManager.WinParticle", "GameManager.tutorHandFirst",
        "GameManager.CatchAssistantMonster", "GameManager.Conveyor1", "GameManager.Conveyor2",
        "GameManager.Conveyor3", "GameManager._JsonReader", "GameManager._UIController", "GameManager._UpgradeZone",
        "GameManager._AdsShow", "GameManager._MetalParts", "GameManager._HumansSpawner", "GameManager._Tutorial",
        "GameManager._Tutorial1", "GameManager._SFX", "SFX.music", "SFX.audioController", "PromptBar.hud",
        "PromptBar.gameManager", "PromptCard.group", "UIController.WinPanel", "UIController._playerMoney",
        "UIController.textTutorialChatch3Human", "UIController.textWalkToConveyer1",
        "UIController.textDropAllToConveyer1", "UIController.textGetAllFromConveyer1",
        "UIController.textWalkToConveyer2", "UIController.textDropAllToConveyer2",
        "UIController.textGetAllFromConveyer2", "UIController.textWalkToMonster", "UIController.textWalkToUpgrade",
        "UIController.textBuyUpgrades", "UIController.tutorUpgrade2", "UIController.textBuyUpgradesPlayer",
        "UIController.textMoveToTrash", "UIController.textTakeMetallPart", "UIController.MonsterControllButton",
        "UIController.tutorHandCameraMonster", "UIController.fadeImage", "UIController._levelNumber",
        "UIController.upgradeZone", "UIController.adsShow", "UIController.tutorial",
    };

    /// <summary>
    /// Build indices, used by two of the theories; a scene with a new index is covered only once it
    /// is added here.
    /// </summary>
    public static TheoryData<int> AllScenes => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_reference_the_builder_sets_is_there(int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 60 + buildIndex);
        // The empty edit plants the save unchanged, so scenes that read it have one to load.
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        SceneManager.LoadSceneImmediate(buildIndex);
        // Checked first, so an exception during the load is reported as itself and not as a list
        // of references it left unset.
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
                // Engine components are passed over by their own type. A game component's
                // inherited public fields are still included, keyed under the derived type's name.
                if (type.Assembly != gameAssembly)
                {
                    continue;
                }
                checkedComponents++;
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    var key = type.Name + "." + field.Name;
                    // Value types cannot be missing in this sense; a Nullable<T> field is a value
                    // type as well and is skipped too.
                    if (field.FieldType.IsValueType || FilledByLaterBuilders.Contains(key))
                    {
                        continue;
                    }
                    var value = field.GetValue(component);
                    if (value is null)
                    {
                        // A null counts as missing when the field is declared non-nullable or its
                        // key is in WiredAfterCreation. Another nullable field may stay null, so
                        // an optional reference passes.
                        if (nullability.Create(field).ReadState == NullabilityState.NotNull || WiredAfterCreation.Contains(key))
                        {
                            missing.Add($"{go.name}: {key}");
                        }
                        continue;
                    }
                    // Covers arrays and List<T>. A null slot is reported whatever the element's
                    // declared nullability; an empty list passes.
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

        // Without this, a scene that built no game component would pass with nothing inspected.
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
        // Created before the load, so the builders have a sender to hand over while they build.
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
                // Looks at components of any assembly, since the field type alone decides what is
                // relevant.
                foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (field.FieldType != typeof(AnalyticsEventSender))
                    {
                        continue;
                    }
                    // GetValue returns object, so this compares references: a different sender is
                    // reported just like null.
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

        // Guards against an empty pass: the chosen scenes must contain at least one field holding
        // the sender.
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
            // Objects without a button are skipped, so a scene with no buttons passes.
            var button = go.GetComponent<Button>();
            if (button is not null)
            {
                // Counts listeners without clicking, so it shows that a button is bound, not that
                // its action works.
                Assert.True(button.onClick.ListenerCount > 0, $"Button '{go.name}' has no action.");
            }
        }
    }
}
