using System.Collections;

namespace Abductory.Game;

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
    public GameManager gameManager = null!;
    public UpgradeZone upgradeZone = null!;
    public AdsShow adsShow = null!;
    public UIController hud = null!;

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
        manager._PlayerMoney = 85;
        hud?.ResetMoneyText("85");
        zone.RevealPad();
        if (mode.StartsWith("worker", StringComparison.Ordinal) && mode.Length == 7 && mode[6] is >= '0' and <= '3')
        {
            manager._PlayerMoney = 1000;
            // Stock on the belts, so each worker has something to do soon, yet too little for a monster to
            // take the view.
            manager.SpawnAtConveyer(1, 2, 4);
            manager.SpawnAtConveyer(2, 2, 0);
            manager.SpawnAtConveyer(3, 2, 0);
            for (var id = 0; id < zone._ButtonsAssistent.Count; id++)
            {
                zone._ButtonsAssistent[id].BuyOrUpgradeAssistent();
            }
            zone._ButtonAssistantCatch.BuyOrUpgradeAssistent();
            var watched = mode[6] switch { '0' => zone.Assistent1, '1' => zone.Assistent2, '2' => zone.Assistent3, _ => zone.AssistantCatch1 };
            if (Runtime.FindObjectOfType<CameraFollow>() is { } view && watched is not null)
            {
                view.target = watched.transform;
            }
            yield break;
        }
        if (mode == "popup")
        {
            ads.timeToShowPopAp = 12f;
            ads.isCircleActive = true;
        }
        yield return new WaitForSeconds(ShowAfterSeconds);
        switch (mode)
        {
            case "staff":
                zone.assistentIDActive[0] = 1;
                zone.SetButtonAssistentLevel(0, 2);
                zone._ButtonsAssistent[0].nextCost = AssistentUI.PriceOf(zone._ButtonsAssistent[0].baseCost,
                    zone._ButtonsAssistent[0].multipluer, 2);
                zone.OpenPanel();
                break;
            case "player":
                zone._capacity.level = 3;
                zone._beamRadius.level = zone._beamRadius.costs.Count - 1;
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
