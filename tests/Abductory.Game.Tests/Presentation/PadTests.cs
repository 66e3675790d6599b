/*
 * Checks pads and panels as the player meets them: a pad's glow against the carrier's distance,
 * the captions, the hire pad's way into the shop, the notice for links, the bonus countdown and
 * the numbers on the worker card. Where distance matters, the carrier is teleported and the host
 * stepped until glows and triggers have settled. The link and advert tests put a ServiceScope in
 * place before the host starts, so the level runs with the substituted services from its first
 * frame.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Consent;
using Abductory.Game.Layout;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class PadTests
{
    [Fact]
    public void APadBrightensAsTheCarrierNearsAndFullyOnceItTakesIt()
    {
        using var host = HeadlessHost.Start(seed: 71);
        var level = ProductionKit.OpenLevel(host);
        var zone = level.Zone(level.conveyor1, true);
        var glow = zone.GetComponent<PadGlow>()!;
        var rest = glow.restColour;
        var centre = zone.transform.position;
        // Approached from the field side, the way the player walks up to the belt.
        var away = new Vector3(-1f, 0f, 0f);

        // Three units beyond the near band, where the pad must show its resting colour.
        ProductionKit.Teleport(level.carrier, centre + away * (glow.reach + PadGlow.NearBand + 3f));
        host.StepSeconds(1f);
        Assert.Equal(0f, glow.brightness, 2);
        Assert.Equal(rest.a, glow.glow!.material.color.a, 2);

        // Past the reach by 0.8 is within the near band but outside the trigger: the pad is partly
        // lit, at most AboutToWork, and has not taken the carrier.
        ProductionKit.Teleport(level.carrier, centre + away * (glow.reach + 0.8f));
        host.StepSeconds(1f);
        Assert.False(zone.isEnter);
        Assert.InRange(glow.brightness, 0.2f, PadGlow.AboutToWork);
        Assert.True(glow.glow.material.color.a > rest.a);

        // Just inside the reach, so the zone is entered and the glow goes to nearly full.
        ProductionKit.Teleport(level.carrier, centre + away * (glow.reach - 0.2f));
        host.StepSeconds(1f);
        Assert.True(zone.isEnter);
        Assert.True(glow.brightness > 0.95f);

        // Walking off again lets it fade back.
        ProductionKit.Teleport(level.carrier, centre + away * (glow.reach + PadGlow.NearBand + 3f));
        host.StepSeconds(2f);
        Assert.True(glow.brightness < 0.05f);
    }

    [Fact]
    public void TheFivePadsAlongTheBottomCarryTheirNames()
    {
        using var host = HeadlessHost.Start(seed: 72);
        ProductionKit.OpenLevel(host);
        var pads = new[] { ("HirePad", "HIRE"), ("UpgradePad", "UPGRADE"), ("BoosterSpeed", "SPEED"), ("BoosterCapacity", "CAPACITY"), ("BoosterShield", "SHIELD") };
        foreach (var (name, caption) in pads)
        {
            var pad = Runtime.Find(name)!;
            var labels = new List<Label>();
            pad.GetComponentsInChildren(labels, true);
            Assert.Contains(labels, l => l.text == caption);
            // The size rule covers all labels on the pad, not just the caption.
            Assert.All(labels, l => Assert.True(l.fontSize >= Label.MinReadableSize));
        }
    }

    [Fact]
    public void TheStaffPadOpensTheShopOnceTheUpgradePadIsShownAndNotBefore()
    {
        using var host = HeadlessHost.Start(seed: 73);
        var level = ProductionKit.OpenLevel(host, tutorial: 1);
        var zone = SceneKit.The<UpgradeZone>();
        var hire = Runtime.FindObjectOfType<HirePad>()!;
        var spot = hire.transform.position;
        // As on a first run, before the tutorial has shown the upgrade pad.
        zone.transform.GetChild(0).gameObject.SetActive(false);

        Assert.False(hire.IsOpen);
        // Half a second on the closed pad must open nothing, although the carrier stands right on
        // it.
        ProductionKit.Teleport(level.carrier, spot);
        host.StepSeconds(0.5f);
        Assert.False(zone.CanvasUpgrade.activeSelf);

        // The carrier leaves before the upgrade pad is revealed, so the second visit is a fresh
        // entry and not a continued stay.
        ProductionKit.Teleport(level.carrier, LevelLayout.PlayerSpawn);
        host.StepSeconds(0.5f);
        zone.RevealPad();
        ProductionKit.Teleport(level.carrier, spot);
        host.StepSeconds(0.5f);
        Assert.True(zone.CanvasUpgrade.activeSelf);
        // The open canvas is not enough: the hire pad has to lead to the staff panel within the
        // shop.
        Assert.True(zone.panelStaff.activeSelf);
    }

    /// <summary>
    /// Counts the requests and answers false to each, which is the answer that makes the notice
    /// show the address in the game.
    /// </summary>
    private sealed class NoBrowser : ILinkOpener
    {
        public int asked;

        public bool Open(string? url)
        {
            asked++;
            return false;
        }
    }

    [Fact]
    public void PrivacyAndRateSayInTheGameWhenNoBrowserOpensAndNothingWhenOneDoes()
    {
        var noBrowser = new NoBrowser();
        // The block ends this host and its services before the second half of the test puts its
        // own in place.
        using (new ServiceScope(new GameServiceSet { Links = noBrowser }))
        {
            using var host = HeadlessHost.Start(seed: 74);
            ProductionKit.OpenLevel(host);
            host.StepSeconds(0.5f);
            // The policy shows in the game; its open button hands the shipped copy to the viewer.
            Assert.True(UISystem.PressButton("PrivacyButton"));
            Assert.True(UISystem.PressButton("PolicyOpenButton"));
            host.Step();
            var notice = LinkNotice.Current!;
            Assert.True(notice.panel.enabled);
            Assert.Equal(GameLinks.PrivacyPolicy, notice.address.text);
            Assert.Contains(host.LogCapture.Lines, l => l.Message.Contains("No browser opened the link", StringComparison.Ordinal));

            Runtime.FindObjectOfType<RatePanel>(true)!.OpenStorePage();
            host.Step();
            Assert.Equal(GameLinks.StoreUrl, notice.address.text);
            // One request from the policy's open button and one from the store page.
            Assert.Equal(2, noBrowser.asked);
            host.StepSeconds(LinkNotice.ShowSeconds + 0.5f);
            Assert.False(notice.panel.enabled);
        }

        // Here the links double records the address and the opening succeeds, so the notice must
        // stay hidden.
        using var scope = ServiceScope.Doubles(out var doubles);
        using var shown = HeadlessHost.Start(seed: 75);
        ProductionKit.OpenLevel(shown);
        shown.StepSeconds(0.5f);
        Assert.True(UISystem.PressButton("PrivacyButton"));
        Assert.True(UISystem.PressButton("PolicyOpenButton"));
        shown.Step();
        Assert.Single(doubles.Links.Opened);
        Assert.False(LinkNotice.Current!.panel.enabled);
    }

    [Fact]
    public void TheBonusRingCountsTheSecondsToTheNextOffer()
    {
        using var scope = new ServiceScope(new GameServiceSet { Adverts = new SimulatedAdNetwork() });
        using var host = HeadlessHost.Start(seed: 76);
        ProductionKit.OpenLevel(host);
        var ring = SceneKit.The<AdvertFacade>().circleTimer!;
        var countdown = ring.GetComponent<BonusCountdown>()!;
        ring.gameObject.SetActive(true);
        // The facade's own timer is held still, so the ring shows exactly the share set here.
        SceneKit.The<AdvertFacade>().enabled = false;
        // The fill is a share of sixty seconds: 0.5 is 30 seconds, and 0.01 is 0.6 seconds, which
        // reads 0:01 and not 0:00.
        foreach (var (fill, text) in new[] { (1f, "1:00"), (0.5f, "0:30"), (0.01f, "0:01"), (0f, "0:00") })
        {
            ring.fillAmount = fill;
            host.Step();
            Assert.Equal(text, countdown.time.text);
        }
    }

    [Fact]
    public void ShopCardsReadHigherAtEveryLevel()
    {
        var rates = ShopTuning.WorkerSpeedPercents();
        // Index i belongs to level i + 1, so the message names the two neighbouring levels. Equal
        // rates fail as well as falling ones.
        for (var i = 1; i < rates.Length; i++)
        {
            Assert.True(rates[i] > rates[i - 1], $"work rate falls from level {i} to {i + 1}");
        }
        Assert.Equal(100, rates[0]);

        using var host = HeadlessHost.Start(seed: 77);
        ProductionKit.OpenLevel(host);
        var zone = SceneKit.The<UpgradeZone>();
        var worker = zone.workerButtons[0];
        var shown = new List<int>();
        // CheckState redraws the card from levelUpgrade, so one card can show all four levels in
        // turn.
        for (var level = 1; level <= 4; level++)
        {
            worker.levelUpgrade = level;
            worker.CheckState(true);
            shown.Add(int.Parse(worker.percentText.text.Replace(" %", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture));
        }
        // The two checks together mean strictly rising: 100, 120, 120 would pass the order check
        // and fail the distinct count.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.Equal(shown.Distinct().Count(), shown.Count);
    }
}
