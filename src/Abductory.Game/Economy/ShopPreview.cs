using System.Collections;

namespace Abductory.Game;

/// <summary>
/// A --debug aid for looking at the shop and the adverts in a window: "ABDUCTORY_SHOP" names what to show a
/// few seconds into the level ("staff", "player", "rewarded", "inter", "popup").
/// </summary>
public sealed class ShopPreview : Component
{
    public const string DebugVariable = "ABDUCTORY_SHOP";
    // Long enough for the first adverts to load.
    public const float ShowAfterSeconds = 5f;

    public string mode = "";

    /// <summary>The mode asked for in a --debug run, or null.</summary>
    public static string? Requested() =>
        Application.isDebug && Environment.GetEnvironmentVariable(DebugVariable) is { Length: > 0 } mode ? mode : null;

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var manager = GameManager.instance;
        var zone = UpgradeZone.instance;
        var ads = AdsShow.instance;
        if (manager is null || zone is null || ads is null)
        {
            yield break;
        }
        manager._PlayerMoney = 120;
        UIController.instance?.ResetMoneyText("120");
        zone.RevealPad();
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
