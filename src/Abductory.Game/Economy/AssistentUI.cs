/*
 * Runs one worker's shop button, from hiring through the later levels, with levelUpgrade 0 meaning
 * not hired yet. Start prices the button from the level already set on it; CheckState paints it
 * and hands the level to the zone, and CheckMoney colours it by what the player can afford. A paid
 * press and a rewarded advert both change the level and next price first, then call the zone,
 * which calls back into CheckState on the hired buttons. Both paths end by reporting the level and
 * saving.
 */
using System.Globalization;

namespace Abductory.Game;

/// <summary>
/// One worker's button on the shop's staff tab: the first press hires it for a fixed price, every later
/// press raises its level for a price that grows geometrically. A rewarded advert can stand in for either.
/// </summary>
public class AssistentUI : Component
{
    public GameManager gameManager = null!;
    public UIController hud = null!;
    public UpgradeZone upgradeZone = null!;
    public AdsShow adsShow = null!;
    public JsonReader jsonReader = null!;
    public AnalyticsEventSender? analytics;

    public const int CatcherID = 3;

    public bool isAssistantCatch;
    public int assistentID;
    public int cost;
    public int levelUpgrade;
    public float baseCost;
    public float multipluer;
    /// <summary>
    /// Derived from levelUpgrade but not recalculated on reading: code that sets the level after
    /// Start must set this too, or the label, colour and charge keep the old price.
    /// </summary>
    public float nextCost;
    public List<int> speedPercentUpgrades = new();
    public GameObject buy = null!;
    public GameObject hired = null!;
    public GameObject? Max;
    public GameObject? buyButton;
    public GameObject btnAds = null!;
    public Image _btnBuy = null!;
    public Label costText = null!;
    public Label levelText = null!;
    public Label percentText = null!;
    public Label capacityText = null!;
    public Color green = Color.FromHex("#3DD68C");
    public Color gray = Color.FromHex("#8A8F9C");
    public GameObject? tutor;

    /// <summary>The price of the next level: baseCost × multipluer ^ level, in single precision.</summary>
    public static float PriceOf(float baseCost, float multipluer, int level) => baseCost * MathF.Pow(multipluer, level);

    /// <summary>What a press charges now: the hiring price, or the next level's price without its fraction.</summary>
    public int ChargeNow => levelUpgrade != 0 ? (int)nextCost : IsFreeHire ? 0 : cost;

    // The bag loader of the first game level is hired for nothing.
    private bool IsFreeHire => gameManager is { CurrentLevel: 1 } && assistentID == 0;

    protected override void Start()
    {
        if (levelUpgrade != 0)
        {
            // A loaded level must be on the button before Start, which works out its price here:
            // baseCost 100, multipluer 1.5 and level 2 give 225.
            nextCost = PriceOf(baseCost, multipluer, levelUpgrade);
            FillHired();
        }
        else
        {
            SetText(costText, cost.ToString(CultureInfo.InvariantCulture));
            if (IsFreeHire)
            {
                // Setting the cost itself to zero, not just the label, makes CheckMoney, the
                // hiring charge and CheckState all treat the worker as free.
                cost = 0;
                SetText(costText, UpgradeBTN.Free);
            }
        }
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && tutor is not null)
        {
            tutor.SetActive(true);
            hud?.textBuyUpgrades?.SetActive(true);
        }
        CheckMoney();
    }

    public void CheckState(bool isHired)
    {
        if (isHired)
        {
            hired?.SetActive(true);
            buy?.SetActive(false);
            FillHired();
            // The zone gets the same level twice, as carrying capacity and as speed level: level 3
            // means capacity 3 and the walking speed of level 3.
            var zone = upgradeZone;
            if (isAssistantCatch)
            {
                zone?.SetCachtAssistantUpgrade(levelUpgrade, levelUpgrade);
            }
            else
            {
                zone?.SetAssistentUpgrade(assistentID, levelUpgrade, levelUpgrade);
            }
        }
        else
        {
            SetText(costText, cost == 0 ? UpgradeBTN.Free : cost.ToString(CultureInfo.InvariantCulture));
            hired?.SetActive(false);
            buy?.SetActive(true);
        }
        CheckMoney();
    }

    public void CheckMoney()
    {
        var money = gameManager?._PlayerMoney ?? 0;
        // An unhired worker is judged by its fixed cost, a hired one by nextCost. A missing
        // manager counts as no money, which still affords a free hire.
        var affordable = levelUpgrade == 0 ? money >= cost : nextCost <= money;
        if (affordable)
        {
            Tint(green);
            btnAds?.SetActive(false);
        }
        else
        {
            Tint(gray);
            btnAds?.SetActive(adsShow?.isAdsLoad(EAdType.REWARDED) ?? false);
        }
    }

    public void BuyOrUpgradeAssistent()
    {
        var manager = gameManager;
        var zone = upgradeZone;
        if (manager is null || zone is null)
        {
            return;
        }
        if (levelUpgrade >= 1)
        {
            // Charged without the fraction, though the colour compares the full price.
            var price = (int)nextCost;
            if (manager._PlayerMoney < price)
            {
                return;
            }
            manager._PlayerMoney -= price;
            levelUpgrade++;
            nextCost = PriceOf(baseCost, multipluer, levelUpgrade);
            // The level and price must be final before this call, since it runs CheckState on the
            // hired buttons, which shows both and hands the level to the worker.
            zone.CheckAssistent();
            ShowMoney(manager);
        }
        else
        {
            if (manager._PlayerMoney < cost)
            {
                return;
            }
            manager._PlayerMoney -= cost;
            // The flag has to be set before CheckAssistent, which skips workers whose flag is not
            // 1 and would leave the new worker's object hidden.
            MarkHired(zone);
            levelUpgrade = 1;
            nextCost = PriceOf(baseCost, multipluer, 1);
            zone.CheckAssistent();
            ShowMoney(manager);
            if (!isAssistantCatch && PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && tutor is not null)
            {
                tutor.SetActive(false);
                hud?.ActiveHendTutor2();
            }
        }
        // The money has dropped, so the other buttons, hired or not, need their colours and advert
        // offers worked out again.
        zone.CheckMoney();
        CheckState(true);
        ReportLevel();
        jsonReader?.SaveData();
    }

    public void ShowRewardUpgradeByAds()
    {
        var ads = adsShow;
        if (ads is null || !ads.isAdsLoad(EAdType.REWARDED))
        {
            return;
        }
        ads.IsPopUpOpen = false;
        ads.ShowRewardedAd(AdvertPlacements.ForAssistant(assistentID), ActiveUpgrade, gameObject);
    }

    /// <summary>
    /// Callback of the rewarded advert: it takes no money, and one increment serves both cases, 0
    /// to 1 as a hire and 2 to 3 as an upgrade.
    /// </summary>
    private void ActiveUpgrade()
    {
        var zone = upgradeZone;
        if (zone is null)
        {
            return;
        }
        if (levelUpgrade == 0)
        {
            MarkHired(zone);
        }
        levelUpgrade++;
        nextCost = PriceOf(baseCost, multipluer, levelUpgrade);
        zone.CheckAssistent();
        zone.CheckMoney();
        CheckState(true);
        ReportLevel();
        jsonReader?.SaveData();
    }

    private void ReportLevel() =>
        analytics?.SendEventBuyAssistantUpgrade(assistentID, gameManager?.CurrentLevel ?? 0,
            levelUpgrade);

    private void SetBTNAdsActive(bool isActive) => btnAds?.SetActive(isActive);

    /// <summary>
    /// The catcher has a flag of its own in the zone; other workers are indexed by assistentID, and
    /// an id outside the list is ignored.
    /// </summary>
    private void MarkHired(UpgradeZone zone)
    {
        if (isAssistantCatch)
        {
            zone.assistantCatch1ActiveID = 1;
        }
        else if (assistentID >= 0 && assistentID < zone.assistentIDActive.Count)
        {
            zone.assistentIDActive[assistentID] = 1;
        }
    }

    private void FillHired()
    {
        SetText(costText, nextCost.ToString("F0", CultureInfo.InvariantCulture));
        SetText(levelText, "LVL " + levelUpgrade.ToString(CultureInfo.InvariantCulture));
        capacityText?.SetNumber(levelUpgrade);
        if (percentText is null)
        {
            return;
        }
        // Level 1 reads entry 0. With four entries, level 3 reads entry 2, and level 4 or higher
        // shows 100.
        var shown = levelUpgrade >= 1 && levelUpgrade < speedPercentUpgrades.Count
            ? speedPercentUpgrades[levelUpgrade - 1]
            : 100;
        percentText.text = shown.ToString(CultureInfo.InvariantCulture) + " %";
    }

    private void ShowMoney(GameManager manager) =>
        hud?.ResetMoneyText(manager._PlayerMoney.ToString(CultureInfo.InvariantCulture));

    private void Tint(Color color)
    {
        if (_btnBuy is not null)
        {
            _btnBuy.color = color;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
