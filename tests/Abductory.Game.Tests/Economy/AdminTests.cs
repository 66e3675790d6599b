/*
 * Tests the admin panel of debug runs: that it exists only with the debug flag, reads the current
 * values when F1 opens it, and passes good input on while refusing bad input. DebugRun sets the
 * flag before the host starts, because the scene is built with or without the panel according to
 * it. Open then loads a level with known money and capacity, and PressKey or UISystem stands in
 * for the player. Each test compares the panel's fields with the owners of the values: manager,
 * carrier, builder, HUD or save.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Admin;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Economy;

public sealed class AdminTests
{
    /// <summary>Level 1 as a --debug run opens it; the flag is put back afterwards.</summary>
    private sealed class DebugRun : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the flag as it was
        /// before the run changed it.
        /// </summary>
        private readonly bool previous = Application.isDebug;

        public DebugRun(bool debug) => Application.isDebug = debug;

        public void Dispose() => Application.isDebug = previous;
    }

    private static AdminPanel Admin => Runtime.FindObjectOfType<AdminPanel>()!;

    /// <summary>
    /// One frame with the key down and one with it up, so that a second call is seen as a new press
    /// and not as a key still held.
    /// </summary>
    private static void PressKey(HeadlessHost host, KeyCode key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Plants 40 money and capacity 6, values the tests can recognise, and lets the level run for
    /// half a second before they begin.
    /// </summary>
    private static LevelHandles Open(HeadlessHost host)
    {
        var level = ProductionKit.OpenLevel(host, root =>
        {
            FlowKit.Player(root)["Money"] = 40;
            ProductionKit.SetCapacity(root, 6);
        });
        host.StepSeconds(0.5f);
        return level;
    }

    [Fact]
    public void Without_debug_the_panel_is_not_in_the_scene_and_F1_opens_nothing()
    {
        // Declared before the host, so it is set first and, as using variables are disposed in
        // reverse, put back only after the host is gone.
        using var debug = new DebugRun(false);
        using var host = HeadlessHost.Start(seed: 621);
        Open(host);
        PressKey(host, KeyCode.F1);
        // Inactive objects are searched too: a panel that was merely hidden would fail here.
        Assert.Null(Runtime.FindObjectOfType<AdminPanel>(true));
        Assert.Null(Runtime.Find("AdminPanel"));
    }

    [Fact]
    public void With_debug_F1_shows_the_panel_filled_with_what_holds_now_and_hides_it_again()
    {
        using var debug = new DebugRun(true);
        using var host = HeadlessHost.Start(seed: 622);
        var level = Open(host);
        var admin = Admin;
        Assert.False(admin.panel.activeSelf);
        // Changed after the level opened, so the fields can show 75 and 8.5 only if the panel
        // reads the values when it is shown.
        level.manager.SetMoney(75);
        level.carrier.movementSpeed = 8.5f;

        PressKey(host, KeyCode.F1);
        Assert.True(admin.panel.activeSelf);
        Assert.Equal("75", admin.moneyField.text);
        Assert.Equal("6", admin.capacityControl.text);
        // The numbers a person types are shown in the current culture, so the expected text must
        // use it too; 8.5 may appear as 8,5.
        Assert.Equal(8.5f.ToString(System.Globalization.CultureInfo.CurrentCulture), admin.speedField.text);
        Assert.Equal(level.carrier.maxGunRadius.ToString(System.Globalization.CultureInfo.CurrentCulture), admin.beamRadiusField.text);
        Assert.Equal(level.manager.monsterBuilder!.MonsterID.ToString(System.Globalization.CultureInfo.InvariantCulture),
            admin.monsterField.text);
        Assert.True(admin.hideBtn.activeSelf);
        Assert.False(admin.showBtn.activeSelf);

        PressKey(host, KeyCode.F1);
        Assert.False(admin.panel.activeSelf);
    }

    [Fact]
    public void Good_values_go_to_their_owners_through_the_panels_buttons()
    {
        using var debug = new DebugRun(true);
        using var host = HeadlessHost.Start(seed: 623);
        var level = Open(host);
        var admin = Admin;
        PressKey(host, KeyCode.F1);
        // The counter's text before the change, kept to show that setting the capacity leaves it
        // alone.
        var counter = level.carrier.pickUpCountText.text;

        admin.moneyField.text = "250";
        Assert.True(UISystem.PressButton("SetMoneyButton"));
        Assert.Equal(250, level.manager.playerMoney);
        Assert.Equal("250", SceneKit.The<UIController>().moneyLabel!.text);

        admin.capacityControl.text = "12";
        Assert.True(UISystem.PressButton("SetCapacityButton"));
        Assert.Equal(12, level.carrier.maxPickUpCount);
        // Nothing else is refreshed until the carrier next counts.
        Assert.Equal(counter, level.carrier.pickUpCountText.text);

        // The radius reaches two places: the carrier's limit and the scale of its gun, the same on
        // all three axes.
        admin.beamRadiusField.text = "2.5";
        Assert.True(UISystem.PressButton("SetGunRadiusButton"));
        Assert.Equal(2.5f, level.carrier.maxGunRadius);
        Assert.Equal(new Vector3(2.5f, 2.5f, 2.5f), level.carrier.gun!.transform.localScale);

        admin.speedField.text = "10";
        Assert.True(UISystem.PressButton("SetSpeedButton"));
        Assert.Equal(10f, level.carrier.wController.speed);
        // With the speed booster running the walker goes twice the new speed.
        level.manager.SetPlayerBonusSpeed(true);
        admin.speedField.text = "9.5";
        admin.SetSpeed();
        // The booster must not leak into the base speed: movementSpeed stays at 9.5 and only the
        // walker gets the doubled 19.
        Assert.Equal(9.5f, level.carrier.movementSpeed);
        Assert.Equal(19f, level.carrier.wController.speed);

        // Only the difference is checked, so the test does not depend on how many monsters the
        // level has already built.
        var built = level.manager.monsterBuilder!.monsterCount;
        admin.monsterField.text = "1";
        Assert.True(UISystem.PressButton("BuildMonsterButton"));
        Assert.Equal(built + 1, level.manager.monsterBuilder.monsterCount);
        // Checked on its own, because an exception the runtime caught and counted would not fail
        // the test by itself.
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    /// <summary>
    /// Each row names a field and a text it must refuse. Together they cover unparsable text, an
    /// empty field, fractions where a whole number is due, values just outside a range such as
    /// capacity 0 and 1001, and the float words NaN and Infinity.
    /// </summary>
    [Theory]
    [InlineData("money", "-1")]
    [InlineData("money", "lots")]
    [InlineData("money", "")]
    [InlineData("capacity", "0")]
    [InlineData("capacity", "1001")]
    [InlineData("capacity", "2.5")]
    [InlineData("speed", "0")]
    [InlineData("speed", "-3")]
    [InlineData("speed", "100.5")]
    [InlineData("speed", "NaN")]
    [InlineData("radius", "0")]
    [InlineData("radius", "101")]
    [InlineData("radius", "Infinity")]
    [InlineData("monster", "99")]
    [InlineData("monster", "x")]
    public void Values_that_would_break_the_game_change_nothing_and_are_logged(string what, string text)
    {
        using var debug = new DebugRun(true);
        using var host = HeadlessHost.Start(seed: 624);
        var level = Open(host);
        var admin = Admin;
        var carrier = level.carrier;
        // All the values are recorded, not just the one under test, so a bad entry that spills
        // over into another setting is caught too.
        var (money, capacity, speed, radius, walker) =
            (level.manager.playerMoney, carrier.maxPickUpCount, carrier.movementSpeed, carrier.maxGunRadius, carrier.wController.speed);
        var built = level.manager.monsterBuilder!.monsterCount;
        // Counted as late as possible, so that warnings from the level's start do not mix with the
        // one expected.
        var warnings = host.LogCapture.Lines.Count(l => l.Level == LogLevel.Warning);

        // Calls the panel's methods directly, without opening the panel; the default case serves
        // the monster rows.
        switch (what)
        {
            case "money":
                admin.moneyField.text = text;
                admin.SetMoney();
                break;
            case "capacity":
                admin.capacityControl.text = text;
                admin.SetCapacity();
                break;
            case "speed":
                admin.speedField.text = text;
                admin.SetSpeed();
                break;
            case "radius":
                admin.beamRadiusField.text = text;
                admin.SetGunRadius();
                break;
            default:
                admin.monsterField.text = text;
                admin.BuildMonster();
                break;
        }

        Assert.Equal(money, level.manager.playerMoney);
        Assert.Equal(capacity, carrier.maxPickUpCount);
        Assert.Equal(speed, carrier.movementSpeed);
        Assert.Equal(radius, carrier.maxGunRadius);
        Assert.Equal(walker, carrier.wController.speed);
        Assert.Equal(built, level.manager.monsterBuilder.monsterCount);
        // Exactly one more warning: a silent refusal fails, and so does one that is logged twice.
        Assert.Equal(warnings + 1, host.LogCapture.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Jumping_to_Egypt_loads_build_index_four_with_level_111_saved_and_other_captions_do_nothing()
    {
        using var debug = new DebugRun(true);
        using var host = HeadlessHost.Start(seed: 625);
        Open(host);
        var admin = Admin;
        admin.levelDropdown.options.Add("Moon");
        // The added caption is the last option, so its index is the count less one.
        admin.levelDropdown.value = admin.levelDropdown.options.Count - 1;
        admin.LoadScene();
        host.Step(2);
        // Still the level it started in: a caption without a level behind it must not load
        // anything.
        Assert.Equal(1, SceneManager.activeScene.buildIndex);

        admin.levelDropdown.value = admin.levelDropdown.options.IndexOf("Egypt");
        PressKey(host, KeyCode.F1);
        Assert.True(UISystem.PressButton("LoadSceneButton"));
        // A level opens over a few frames.
        Assert.True(host.RunUntil(() => SceneManager.activeScene.buildIndex == 4 && SceneKit.Find<GameManager>() is { } m
            && Component.Exists(m) && SceneKit.Find<UIController>() is { } hud && Component.Exists(hud), 5f));
        // Two different numbers belong to Egypt: the scene has build index 4, while the save and
        // the manager hold level 111. The file is read as well, since a jump that changed only the
        // running game would be lost on the next start.
        Assert.Equal(111, FlowKit.Player(FlowKit.ReadSave(host))["CurrentLevel"]!.GetValue<int>());
        Assert.Equal(111, SceneKit.The<GameManager>().CurrentLevel);
    }

    [Fact]
    public void The_prompt_toggle_pressed_twice_comes_back_and_writes_the_key_back()
    {
        using var debug = new DebugRun(true);
        using var host = HeadlessHost.Start(seed: 626);
        Open(host);
        var admin = Admin;
        var hud = SceneKit.The<UIController>();
        PressKey(host, KeyCode.F1);

        Assert.True(UISystem.PressButton("PromptToggleButton"));
        // The press has to reach the stored key, the HUD's flag and the panel's two buttons; the
        // second press below must undo all of them.
        Assert.Equal(1, PlayerPrefs.GetInt("HideText"));
        Assert.True(hud.isCreoHideTutorText);
        Assert.False(admin.hideBtn.activeSelf);
        Assert.True(admin.showBtn.activeSelf);
        // A prompt shown now is blank.
        hud.OpenCatch3Human();
        // The label is disabled, not removed, so it can still be found and asked.
        Assert.False(hud.textTutorialCatch3Human!.GetComponentInChildren<Label>()!.enabled);

        Assert.True(UISystem.PressButton("PromptToggleButton"));
        Assert.Equal(0, PlayerPrefs.GetInt("HideText"));
        Assert.False(hud.isCreoHideTutorText);
        Assert.True(admin.hideBtn.activeSelf);
        Assert.False(admin.showBtn.activeSelf);
    }
}
