/*
 * Sells one worker and its level increases, with levelUpgrade as the state that decides
 * everything: 0 means not hired, 1 or more is the current level. A press enters through
 * BuyOrUpgradeWorker, which spends the player's money, while ShowRewardUpgradeByAds reaches the
 * same result through the ActiveUpgrade callback without charging. Both paths change the level,
 * recompute nextCost, notify the UpgradeZone, redraw through CheckState, report to analytics and
 * save last. CheckMoney can be run on its own when only the balance has changed.
 */
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Shop;

/// <summary>
/// One worker's button on the shop's staff tab: the first press hires it for a fixed price, every later
/// press raises its level for a price that grows geometrically. A rewarded advert can stand in for either.
/// </summary>
public class HireButton : Component
{
    public required GameManager gameManager;
    public required UIController hud;
    public UpgradeZone? upgradeZone;
    public required AdvertFacade adsShow;
    public required SaveFile jsonReader;
    public AnalyticsEventSender? analytics;

    public const int CatcherID = 3;

    public bool isAssistantCatch;
    public int workerID;
    /// <summary>
    /// Hiring price only; later levels use nextCost. Start overwrites it with 0 when the hire is
    /// free.
    /// </summary>
    public int cost;
    /// <summary>
    /// Also selects the price: cost applies at 0, nextCost from 1 upwards.
    /// </summary>
    public int levelUpgrade;
    public float baseCost;
    public float multiplier;
    /// <summary>
    /// Derived from levelUpgrade, so recompute it whenever the level changes. With baseCost 100 and
    /// multiplier 1.5, level 3 gives 337.5, of which a press takes 337.
    /// </summary>
    public float nextCost;
    public List<int> speedPercentUpgrades = new();
    public required GameObject buy;
    public required GameObject hired;
    public GameObject? Max;
    public GameObject? buyButton;
    public required GameObject btnAds;
    public required Image btnBuy;
    public required Label costText;
    public required Label levelText;
    public required Label percentText;
    public required Label capacityText;
    public Color green = Color.FromHex("#3DD68C");
    public Color gray = Color.FromHex("#8A8F9C");
    public GameObject? tutor;

    /// <summary>The price of the next level: baseCost × multipluer ^ level, in single precision.</summary>
    public static float PriceOf(float baseCost, float multiplier, int level) => baseCost * MathF.Pow(multiplier, level);

    /// <summary>What a press charges now: the hiring price, or the next level's price without its fraction.</summary>
    public int ChargeNow => levelUpgrade != 0 ? (int)nextCost : IsFreeHire ? 0 : cost;

    // The bag loader of the first game level is hired for nothing.
    private bool IsFreeHire => gameManager is { CurrentLevel: 1 } && workerID == 0;

    protected override void Start()
    {
        if (levelUpgrade != 0)
        {
            nextCost = PriceOf(baseCost, multiplier, levelUpgrade);
            FillHired();
        }
        else
        {
            SetText(costText, cost.ToString(CultureInfo.InvariantCulture));
            if (IsFreeHire)
            {
                // Zeroing the field, not just the label, matters because CheckMoney and
                // BuyOrUpgradeWorker compare and charge cost directly.
                cost = 0;
                SetText(costText, UpgradeButton.Free);
            }
        }
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && tutor is not null)
        {
            tutor.SetActive(true);
            hud?.textBuyUpgrades?.SetActive(true);
        }
        CheckMoney();
    }

    /// <summary>
    /// The caller decides isHired; it is not read from levelUpgrade. When passing true, set
    /// levelUpgrade and nextCost first, because the labels and the level handed to the zone come
    /// straight from them.
    /// </summary>
    public void CheckState(bool isHired)
    {
        if (isHired)
        {
            hired?.SetActive(true);
            buy?.SetActive(false);
            FillHired();
            var zone = upgradeZone;
            if (isAssistantCatch)
            {
                zone?.SetCatcherUpgrade(levelUpgrade, levelUpgrade);
            }
            else
            {
                zone?.SetWorkerUpgrade(workerID, levelUpgrade, levelUpgrade);
            }
        }
        else
        {
            SetText(costText, cost == 0 ? UpgradeButton.Free : cost.ToString(CultureInfo.InvariantCulture));
            hired?.SetActive(false);
            buy?.SetActive(true);
        }
        CheckMoney();
    }

    public void CheckMoney()
    {
        // Without a manager the balance counts as 0, so only a price of 0 shows as affordable.
        var money = gameManager?.playerMoney ?? 0;
        var affordable = levelUpgrade == 0 ? money >= cost : nextCost <= money;
        if (affordable)
        {
            Tint(green);
            btnAds?.SetActive(false);
        }
        else
        {
            Tint(gray);
            // The advert is offered only when the price is out of reach and a rewarded one is
            // loaded at this moment; the answer is not refreshed until the next CheckMoney.
            btnAds?.SetActive(adsShow?.isAdsLoad(EAdType.REWARDED) ?? false);
        }
    }

    public void BuyOrUpgradeWorker()
    {
        var manager = gameManager;
        var zone = upgradeZone;
        // Checked before any money moves, so a missing zone cannot leave a payment without its
        // level.
        if (manager is null || zone is null)
        {
            return;
        }
        if (levelUpgrade >= 1)
        {
            // Charged without the fraction, though the colour compares the full price.
            var price = (int)nextCost;
            if (manager.playerMoney < price)
            {
                return;
            }
            manager.playerMoney -= price;
            levelUpgrade++;
            // Must follow the increment, since the exponent is the level just reached: with
            // baseCost 100 and multiplier 2, going from level 1 to 2 costs 200 and leaves 400 as
            // the next price.
            nextCost = PriceOf(baseCost, multiplier, levelUpgrade);
            zone.CheckWorkers();
            ShowMoney(manager);
        }
        else
        {
            if (manager.playerMoney < cost)
            {
                return;
            }
            manager.playerMoney -= cost;
            MarkHired(zone);
            levelUpgrade = 1;
            nextCost = PriceOf(baseCost, multiplier, 1);
            zone.CheckWorkers();
            ShowMoney(manager);
            // Only a paid first hire of a worker other than the catcher moves the tutorial hand
            // on.
            if (!isAssistantCatch && PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && tutor is not null)
            {
                tutor.SetActive(false);
                hud?.ActiveHandTutor2();
            }
        }
        zone.CheckMoney();
        // Refreshes labels and colour from the new values and passes the new level to the zone.
        CheckState(true);
        ReportLevel();
        jsonReader?.SaveData();
    }

    public void ShowRewardUpgradeByAds()
    {
        var ads = adsShow;
        // Asked again here because the button's visibility reflects an earlier check.
        if (ads is null || !ads.isAdsLoad(EAdType.REWARDED))
        {
            return;
        }
        ads.IsPopUpOpen = false;
        ads.ShowRewardedAd(AdvertPlacements.ForAssistant(workerID), ActiveUpgrade, gameObject);
    }

    /// <summary>
    /// Runs as the advert's callback and raises the level by one, so an unhired worker goes from 0
    /// to 1.
    /// </summary>
    private void ActiveUpgrade()
    {
        var zone = upgradeZone;
        if (zone is null)
        {
            return;
        }
        // Tested before the increment, while 0 still identifies a first hire.
        if (levelUpgrade == 0)
        {
            MarkHired(zone);
        }
        levelUpgrade++;
        nextCost = PriceOf(baseCost, multiplier, levelUpgrade);
        zone.CheckWorkers();
        zone.CheckMoney();
        CheckState(true);
        ReportLevel();
        jsonReader?.SaveData();
    }

    private void ReportLevel() =>
        analytics?.SendEventBuyAssistantUpgrade(workerID, gameManager?.CurrentLevel ?? 0,
            levelUpgrade);

    private void SetAdvertButtonActive(bool isActive) => btnAds?.SetActive(isActive);

    /// <summary>
    /// The catcher has a single flag of its own; other workers are marked by index, and an ID
    /// outside the list is ignored.
    /// </summary>
    private void MarkHired(UpgradeZone zone)
    {
        if (isAssistantCatch)
        {
            zone.catcherActiveID = 1;
        }
        else if (workerID >= 0 && workerID < zone.activeWorkerID.Count)
        {
            zone.activeWorkerID[workerID] = 1;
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
        // Levels count from 1 and the list from 0, so level 1 reads entry 0. Level 0, or a level
        // equal to or above the list's length, shows 100, which also covers an empty list.
        var shown = levelUpgrade >= 1 && levelUpgrade < speedPercentUpgrades.Count
            ? speedPercentUpgrades[levelUpgrade - 1]
            : 100;
        percentText.text = shown.ToString(CultureInfo.InvariantCulture) + " %";
    }

    private void ShowMoney(GameManager manager) =>
        hud?.ResetMoneyText(manager.playerMoney.ToString(CultureInfo.InvariantCulture));

    private void Tint(Color color)
    {
        if (btnBuy is not null)
        {
            btnBuy.color = color;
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
