using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Game.Adverts;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Platform;
using Abductory.Game.Scenes;
using Abductory.Game.Shop;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Autoplay;

/// <summary>
/// The autopilot's shopping: when to walk to the upgrade pad, and which shop button to press next. Free
/// things first, then workers in chain order, then the cheapest player upgrade; now and then a rewarded
/// upgrade when nothing can be paid for. It only reads the shop; the autopilot presses the buttons.
/// </summary>
internal sealed class AutopilotShopper
{
    // After leaving the shop it plays on for a while before coming back.
    private const float RevisitSeconds = 25f;
    // One advert now and then: every this many visits.
    private const int VisitsPerAdvert = 3;

    private float sinceVisit = RevisitSeconds;
    private int visits;
    private bool advertTaken;
    private bool inShop;
    private bool leavingPad;

    private const float PadMargin = 0.5f;
    private const float DefaultPadReach = 2.2f;

    public void Tick(float deltaTime) => sinceVisit += deltaTime;

    /// <summary>Whether a trip to the pad is worth it now: something is free or affordable there.</summary>
    public bool WantsToShop(GameManager manager)
    {
        var zone = manager.upgradeZone;
        if (zone is null || sinceVisit < RevisitSeconds || !PadShown(zone))
        {
            return false;
        }
        return NextHire(zone, manager.playerMoney) >= 0 || CheapestUpgrade(zone, manager.playerMoney) is not null;
    }

    /// <summary>
    /// Where to walk: onto the pad, or, when standing well inside it with the shop closed, off it until clear of
    /// its trigger, so that stepping back on opens the shop again.
    /// </summary>
    public Vector3 PadGoal(Vector3 at, UpgradeZone? zone)
    {
        var pad = LevelLayout.UpgradePad;
        var distance = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(pad.X, pad.Z));
        var reach = PadReach(zone);
        if (distance < reach - PadMargin)
        {
            leavingPad = true;
        }
        else if (distance > reach + PadMargin)
        {
            leavingPad = false;
        }
        return leavingPad ? pad + new Vector3(0f, 0f, 6f) : pad;
    }

    // How far from the pad's centre the carrier's centre is when the zone's round trigger starts touching it.
    private static float PadReach(UpgradeZone? zone)
    {
        if (zone is not null && zone.GetComponent<CapsuleCollider>() is { } volume)
        {
            return volume.radius + ProductionBuilder.CarrierRadius;
        }
        return DefaultPadReach;
    }

    /// <summary>The next button to press while the shop is open, or null to wait.</summary>
    public string? NextPress(GameManager manager, UpgradeZone zone, AdvertFacade? ads)
    {
        if (!inShop)
        {
            inShop = true;
            visits++;
            advertTaken = false;
        }
        var money = manager.playerMoney;
        if (zone.panelStaff.activeSelf)
        {
            var hire = NextHire(zone, money);
            return hire >= 0 ? "HireButton" + hire : "TabPlayer";
        }
        var upgrade = CheapestUpgrade(zone, money);
        if (upgrade is not null)
        {
            return "UpgradeButton" + Title(upgrade.UpgradeID);
        }
        // The upgrade step keeps the shop open while a capacity level can be had: take it for the advert.
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && Offered(zone.capacityControl))
        {
            return "UpgradeAdsButton" + Title(UpgradeButton.CapacityID);
        }
        if (!advertTaken && visits % VisitsPerAdvert == 0 && ads is not null && ads.isAdsLoad(EAdType.REWARDED))
        {
            var withAdvert = AdvertUpgrade(zone);
            if (withAdvert is not null)
            {
                advertTaken = true;
                return "UpgradeAdsButton" + Title(withAdvert.UpgradeID);
            }
        }
        return "CloseShopButton";
    }

    /// <summary>The shop has closed (by its button or by the tutorial).</summary>
    public void Left()
    {
        if (inShop)
        {
            inShop = false;
            sinceVisit = 0f;
        }
    }

    private static bool PadShown(UpgradeZone zone) =>
        zone.transform.childCount > 0 && zone.transform.GetChild(0).gameObject.activeSelf;

    // The bag loader and the catcher, each hired once. The part loaders would take the parts the autopilot
    // plans its own trips around, and a worker's level-ups are left alone, since a higher level walks slower.
    private static readonly int[] HireOrder = { 0, HireButton.CatcherID };

    private static int NextHire(UpgradeZone zone, int money)
    {
        for (var turn = 0; turn < HireOrder.Length; turn++)
        {
            var id = HireOrder[turn];
            var button = id < zone.workerButtons.Count ? zone.workerButtons[id] : zone.catcherButton;
            if (button is not null && button.levelUpgrade == 0 && button.ChargeNow <= money)
            {
                return id;
            }
        }
        return -1;
    }

    private static UpgradeButton? CheapestUpgrade(UpgradeZone zone, int money)
    {
        UpgradeButton? best = null;
        Consider(zone.capacityControl, money, ref best);
        Consider(zone.playerSpeed, money, ref best);
        Consider(zone.beamRadius, money, ref best);
        return best;
    }

    private static void Consider(UpgradeButton? button, int money, ref UpgradeButton? best)
    {
        if (button is null || button.IsAtMax || button.PriceNow > money)
        {
            return;
        }
        if (best is null || button.PriceNow < best.PriceNow)
        {
            best = button;
        }
    }

    private static UpgradeButton? AdvertUpgrade(UpgradeZone zone) =>
        Offered(zone.playerSpeed) ? zone.playerSpeed
        : Offered(zone.capacityControl) ? zone.capacityControl
        : Offered(zone.beamRadius) ? zone.beamRadius
        : null;

    private static bool Offered(UpgradeButton? button) =>
        button is not null && !button.IsAtMax && button.btnAds is not null && button.btnAds.activeInHierarchy;

    private static string Title(int kind) => kind switch
    {
        UpgradeButton.CapacityID => "CAPACITY",
        UpgradeButton.SpeedID => "SPEED",
        _ => "BEAM",
    };
}
