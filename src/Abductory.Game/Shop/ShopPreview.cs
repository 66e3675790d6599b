using System.Collections;
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Game.Adverts;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;

namespace Abductory.Game.Shop;

/// <summary>
/// A --debug aid for looking at the shop and the adverts in a window: "ABDUCTORY_SHOP" names what to show a
/// few seconds into the level ("staff", "player", "rewarded", "inter", "popup"), or "worker0" to "worker3":
/// all four hired through their buttons, the view following that one.
/// </summary>
public sealed class ShopPreview : Component
{
    public const string DebugVariable = "ABDUCTORY_SHOP";
    // Long enough for the first adverts to load.
    public const float ShowAfterSeconds = 5f;

    public string mode = "";
    public required GameManager gameManager;
    public required UpgradeZone upgradeZone;
    public required AdvertFacade adsShow;
    public required UIController hud;

    /// <summary>The mode asked for in a --debug run, or null.</summary>
    public static string? Requested() =>
        Application.isDebug && Environment.GetEnvironmentVariable(DebugVariable) is { Length: > 0 } mode ? mode : null;

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var manager = gameManager;
        var zone = upgradeZone;
        var ads = adsShow;
        if (manager is null || zone is null || ads is null)
        {
            yield break;
        }
        // Enough for some offers and not others, so both colours and the advert buttons show.
        manager.playerMoney = 85;
        hud?.ResetMoneyText("85");
        zone.RevealPad();
        if (mode.StartsWith("worker", StringComparison.Ordinal) && mode.Length == 7 && mode[6] is >= '0' and <= '3')
        {
            manager.playerMoney = 1000;
            // Stock on the belts, so each worker has something to do soon, yet too little for a monster to
            // take the view.
            manager.SpawnAtConveyor(1, 2, 4);
            manager.SpawnAtConveyor(2, 2, 0);
            manager.SpawnAtConveyor(3, 2, 0);
            for (var id = 0; id < zone.workerButtons.Count; id++)
            {
                zone.workerButtons[id].BuyOrUpgradeWorker();
            }
            zone.catcherButton.BuyOrUpgradeWorker();
            var watched = mode[6] switch { '0' => zone.worker1, '1' => zone.worker2, '2' => zone.worker3, _ => zone.catcher };
            if (Runtime.FindObjectOfType<CameraFollow>() is { } view && watched is not null)
            {
                view.target = watched.transform;
            }
            yield break;
        }
        if (mode == "popup")
        {
            ads.timeToShowPopUp = 12f;
            ads.isCircleActive = true;
        }
        yield return new WaitForSeconds(ShowAfterSeconds);
        switch (mode)
        {
            case "staff":
                zone.activeWorkerID[0] = 1;
                zone.SetWorkerButtonLevel(0, 2);
                zone.workerButtons[0].nextCost = HireButton.PriceOf(zone.workerButtons[0].baseCost,
                    zone.workerButtons[0].multiplier, 2);
                zone.OpenPanel();
                break;
            case "player":
                zone.capacityControl.level = 3;
                zone.beamRadius.level = zone.beamRadius.costs.Count - 1;
                zone.OpenPanel();
                zone.OpenUpgrade();
                break;
            case "rewarded":
                AdsManager.ShowRewarded(null, _ => { }, AdvertPlacements.PlayerUpgrade);
                break;
            case "inter":
                AdsManager.ShowInter(AdvertPlacements.ClosePanelUpgrade);
                break;
        }
    }
}
