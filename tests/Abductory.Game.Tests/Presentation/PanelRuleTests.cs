/*
 * Opens panels from pads, HUD buttons and the win call, then checks which one is left through
 * ModalPanel's shared OpenCount and Top and each panel's own state. A test first waits for a
 * booster's offer or opens the shop, then moves the carrier or lets time pass and looks again.
 * Advert records are checked along the way, because closing or replacing a panel must not count as
 * a reason to show one. Waiting times are built from the game's own tuning values, so the tests
 * follow when those change.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Economy;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

/// <summary>The panels that cover the game: one at a time, the newest on top, the HUD under them, a pad's panel gone with the carrier.</summary>
public sealed class PanelRuleTests
{
    /// <summary>
    /// Added to a pad's position, this puts the carrier far enough away to count as having left.
    /// </summary>
    private static readonly Vector3 OffPad = new(0f, 0f, 12f);

    /// <summary>
    /// The enum's number is the index, so boosterControllers has to stay in the order of
    /// BoosterType.
    /// </summary>
    private static BoosterController Booster(EconomyLevel level, BoosterType type) => level.manager.boosterControllers[(int)type];

    /// <summary>
    /// An offer counts as open when its canvas group takes presses, whether or not its object is
    /// active.
    /// </summary>
    private static bool PanelOpen(BoosterController booster) => booster.canvasGroup.blocksRaycasts;

    private static int Order(string canvas) => Runtime.Find(canvas)!.GetComponent<Canvas>()!.sortingOrder;

    /// <summary>A finished tutorial with adverts allowed and a rewarded advert ready, so the boosters offer themselves.</summary>
    private static EconomyLevel Level() => new(money: 500, rewardedLoaded: true, isShowAds: 1);

    /// <summary>
    /// The offer shows itself by the trigger on the pad becoming active; two seconds of slack are
    /// added to the normal delay.
    /// </summary>
    private static void WaitForOffer(EconomyLevel level, BoosterController booster) =>
        ProductionKit.Until(level.host, () => booster.boosterTrigger.gameObject.activeSelf, BoosterTuning.DelayToShow + 2f,
            "the booster to be offered");

    [Theory]
    [InlineData("shop")]
    [InlineData("booster")]
    public void A_panel_opened_from_a_pad_goes_away_without_an_advert_when_the_carrier_steps_off(string pad)
    {
        using var level = Level();
        var speed = Booster(level, BoosterType.speed);
        Vector3 at;
        Func<bool> open;
        if (pad == "shop")
        {
            at = LevelLayout.UpgradePad;
            open = () => level.zone.IsOpen;
        }
        else
        {
            // The booster's trigger has to be offered before the carrier can use it, while the
            // shop's pad needs no wait.
            WaitForOffer(level, speed);
            at = speed.boosterTrigger.transform.position;
            open = () => PanelOpen(speed);
        }
        // Remembered before the visit, to show that walking off does not count as an answer to the
        // offer.
        var minutes = speed.startTimeCount;
        ProductionKit.Teleport(level.carrier, at);
        ProductionKit.Until(level.host, open, 1f, "the pad's panel to open");
        Assert.Equal(1, ModalPanel.OpenCount);

        ProductionKit.Teleport(level.carrier, at + OffPad);
        level.host.Step(3);

        Assert.False(open(), "the panel stayed open after the carrier left its pad");
        Assert.Equal(0, ModalPanel.OpenCount);
        Assert.False(level.ads.IsPopUpOpen);
        Assert.Empty(level.services.Adverts.Inters);
        // Walking off is no answer: the offer comes again as it was.
        Assert.Equal(minutes, speed.startTimeCount);
        // Either the booster is running or a routine is still held for the next offer; with
        // neither, no further offer would come.
        Assert.True(speed.IsBoosterActive || speed.lastRoutine is not null, "the offers stopped");

        // Back on the pad, it opens again.
        ProductionKit.Teleport(level.carrier, at);
        if (pad == "booster")
        {
            WaitForOffer(level, speed);
            // The carrier already stood on the spot when the offer came back, so it steps off and
            // on again to enter the trigger afresh.
            ProductionKit.Teleport(level.carrier, at + OffPad);
            level.host.Step(2);
            ProductionKit.Teleport(level.carrier, at);
        }
        ProductionKit.Until(level.host, open, BoosterTuning.DelayToHide, "the pad's panel to open again");
    }

    [Fact]
    public void A_panel_opened_from_the_hud_stays_while_the_carrier_walks()
    {
        using var level = Level();
        var speed = Booster(level, BoosterType.speed);
        WaitForOffer(level, speed);
        level.Press("ButtonBoosterSpeed");
        level.host.Step(2);
        // The same distance closes a panel opened from a pad; this one came from a HUD button, so
        // it has to outlast ten steps.
        ProductionKit.Teleport(level.carrier, speed.boosterTrigger.transform.position + OffPad);
        level.host.Step(10);
        Assert.True(PanelOpen(speed));
    }

    [Fact]
    public void One_panel_at_a_time_the_newest_on_top_and_the_hud_under_every_panel()
    {
        using var level = Level();
        var speed = Booster(level, BoosterType.speed);
        WaitForOffer(level, speed);
        level.Press("ButtonBoosterSpeed");
        level.host.Step(2);
        Assert.True(PanelOpen(speed));
        Assert.True(Order("BoosterPanels") > Order("HUD"));
        // The panel takes the presses meant for the HUD under it.
        Assert.False(UISystem.PressButton("ButtonBoosterCapacity"), "a HUD button took a press through the open offer");

        // Walking under the offer onto the shop's pad: the shop is the one panel now, on top.
        ProductionKit.Teleport(level.carrier, LevelLayout.UpgradePad);
        ProductionKit.Until(level.host, () => level.zone.IsOpen, 1f, "the shop to open");
        // Thirty further steps give a second panel or an advert time to appear, if the change of
        // panels had set one off.
        level.host.Step(30);
        Assert.False(PanelOpen(speed), "the offer stayed open under the shop");
        Assert.Equal(1, ModalPanel.OpenCount);
        // The count alone would not tell which panel is left, so the top one is compared with the
        // shop's own.
        Assert.Same(level.zone.modalPanel, ModalPanel.Top);
        Assert.True(Order("CanvasUpgrade") > Order("BoosterPanels") && Order("BoosterPanels") > Order("HUD"));
        Assert.Empty(level.services.Adverts.Inters);

        // A running booster's button is on the HUD when the level is won: the win panel draws over it.
        speed.ActiveBooster();
        level.host.Step();
        SceneKit.The<UIController>().SetWin();
        level.host.Step(2);
        Assert.False(level.zone.IsOpen, "the shop stayed open under the win panel");
        Assert.Equal(1, ModalPanel.OpenCount);
        // The list runs in drawing order, from back to front, so a smaller index lies underneath.
        // FindIndex gives -1 for an element that is not drawn; both must be found first, or a
        // missing button would pass as lying below the panel.
        var drawn = new List<UIElement>();
        UISystem.CollectDrawList(drawn);
        var button = drawn.FindIndex(e => e.gameObject.name == "ButtonBoosterSpeed");
        var win = drawn.FindIndex(e => e.gameObject.name == "WinPanel");
        Assert.True(button >= 0 && win >= 0, "the booster button or the win panel is not drawn");
        Assert.True(button < win, "the booster button draws over the win panel");
        Assert.False(UISystem.PressButton("ButtonBoosterSpeed"), "a HUD button took a press through the win panel");
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("monster view")]
    public void A_due_pop_up_waits_until_the_game_is_in_plain_view(string cover)
    {
        using var level = Level();
        var speed = Booster(level, BoosterType.speed);
        if (cover == "shop")
        {
            level.OpenShop();
        }
        else
        {
            // The call toggles the view: this one goes to the monster, and the same call further
            // down comes back.
            level.manager.SetCameraToMonster();
            Assert.True(level.manager.isCameraToMonster);
        }
        // Five seconds past the due time, so the pop-up is held back by the cover and not by its
        // timer.
        level.host.StepSeconds(level.ads.timeToShowPopUp + 5f);
        Assert.False(PanelOpen(speed), "the pop-up came over the " + cover);

        if (cover == "shop")
        {
            level.LeavePad();
        }
        else
        {
            level.manager.SetCameraToMonster();
        }
        // Half a second short of the clear time the pop-up must still wait. The next wait allows
        // 1.5 seconds, so it has to come within one second after the clear time is over.
        level.host.StepSeconds(AdvertFacade.PopUpClearSeconds - 0.5f);
        Assert.False(PanelOpen(speed), "the pop-up came the moment the " + cover + " went");
        ProductionKit.Until(level.host, () => PanelOpen(speed), 1.5f, "the waiting pop-up");
        Assert.Equal(1, ModalPanel.OpenCount);
    }
}
