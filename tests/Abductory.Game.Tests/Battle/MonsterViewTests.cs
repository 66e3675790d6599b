/*
 * Checks, through the real UIController in a headless battle, when the player may switch the view
 * to the monster and which hints appear. The first two tests build a monster and then drive the
 * HUD by button or by direct call, reading the result from the manager, the builder and the HUD
 * objects. The last one checks how the HideText preference affects prompts. Preferences are
 * written before the battle starts, so the level opens with them in place.
 */
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

public sealed class MonsterViewTests
{
    [Fact]
    public void The_monster_button_switches_the_view_and_its_hand_never_comes_back_once_used()
    {
        using var host = HeadlessHost.Start(seed: 81);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var hud = SceneKit.The<UIController>();
        BattleKit.CompleteMonster();
        // The curtain of the level's start has cleared.
        FlowKit.Step(host, 30);
        hud.SetActiveTutorCameraHandMonsterControl();
        Assert.True(hud.tutorHandCameraMonster!.activeSelf);

        // The hand is up before this press, so its absence afterwards is due to the press.
        Assert.True(UISystem.PressButton("MonsterControllButton"));

        Assert.True(BattleKit.Manager.isCameraToMonster);
        Assert.True(BattleKit.Builder.cameraMonster!.activeSelf);
        Assert.False(hud.tutorHandCameraMonster.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("CameraButton"));
        // Asking for the hand a second time must leave it hidden, now that CameraButton is stored
        // as 1.
        hud.SetActiveTutorCameraHandMonsterControl();
        Assert.False(hud.tutorHandCameraMonster.activeSelf);

        // The same call that enters the monster view also leaves it, and the player's controls
        // return.
        hud.ChooseMonster();
        Assert.False(BattleKit.Manager.isCameraToMonster);
        Assert.False(BattleKit.Builder.cameraMonster.activeSelf);
        Assert.True(BattleKit.Manager.PlayerUIController!.activeSelf);
    }

    [Fact]
    public void Below_twenty_the_view_stays_and_without_the_button_nothing_is_offered()
    {
        using var host = HeadlessHost.Start(seed: 82);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var hud = SceneKit.The<UIController>();
        BattleKit.CompleteMonster();
        var humanBase = BattleKit.Base;
        // One hit of 5 from 22 leaves 17, which takes the base under the twenty in the test's
        // name.
        humanBase.SetHealthStart(22f);
        humanBase.damage = 5f;
        humanBase.SetDamage2();
        Assert.False(hud.MonsterControlButton!.activeSelf);

        // Called directly, since the button is hidden; the refusal must therefore come from the
        // method and not just from a missing button.
        hud.ChooseMonster();
        Assert.False(BattleKit.Manager.isCameraToMonster);

        // With this flag off, even an explicit request to show the button or the hand has to leave
        // both hidden.
        hud.isActiveMonsterButton = false;
        hud.SetActiveMonsterControlButton(true);
        hud.SetActiveTutorCameraHandMonsterControl();
        Assert.False(hud.MonsterControlButton.activeSelf);
        Assert.False(hud.tutorHandCameraMonster!.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Prompts_show_their_text_and_panel_unless_texts_are_hidden(int hideText, bool shown)
    {
        using var host = HeadlessHost.Start(seed: 83);
        PlayerPrefs.SetInt("HideText", hideText);
        BattleKit.Start(host);
        var hud = SceneKit.The<UIController>();

        hud.OpenCatch3Human();
        hud.CloseCatch3Human();

        Assert.False(hud.textTutorialCatch3Human!.activeSelf);
        var prompt = hud.textWalkToConveyor1!;
        // The prompt object is active in both cases. Hiding texts only disables its Image and the
        // Label on its first child, so those are what the next lines compare.
        Assert.True(prompt.activeSelf);
        Assert.Equal(shown, prompt.GetComponent<Image>()!.enabled);
        Assert.Equal(shown, prompt.transform.GetChild(0).GetComponent<Label>()!.enabled);
    }
}
