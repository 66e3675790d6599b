using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Shop;

/// <summary>
/// One player upgrade in the shop (capacity, walking speed or beam radius): its level, its price list, and
/// the purchase and advert buttons that raise one stat of the carrier.
/// </summary>
public class UpgradeButton : Component
{
    public required GameManager gameManager;
    public required UIController hud;
    public UpgradeZone? upgradeZone;
    public required AdvertFacade adsShow;
    public required SaveFile jsonReader;
    public AnalyticsEventSender? analytics;

    public const int CapacityID = 0;
    public const int SpeedID = 1;
    public const int RadiusID = 2;
    public const float SpeedStep = 1f;
    public const float RadiusStep = 0.1f;
    public const string Free = "FREE";

    public int level;
    public int UpgradeID;
    public List<int> costs = new();
    public required GameObject buy;
    public required GameObject max;
    public required GameObject btnAds;
    public required Image btnBuy;
    public required Label costText;
    public required Label levelText;
    public Color green = Color.FromHex("#3DD68C");
    public Color gray = Color.FromHex("#8A8F9C");
    public Label? capacityText;
    public Label? percentText;
    public List<int> percentTexts = new();

    /// <summary>
    /// No further level: the last price is reached, or there is no price at all (an empty list, or a saved
    /// level past its end), so nothing indexes past the list.
    /// </summary>
    public bool IsAtMax => level + 1 >= costs.Count;

    /// <summary>What the next level costs right now (the free first level counts before the button has shown it).</summary>
    public int PriceNow => IsAtMax || level < 0 ? 0 : IsFreeFirstLevel ? 0 : costs[level];

    // The first capacity level of the first game level costs nothing.
    private bool IsFreeFirstLevel =>
        gameManager is { CurrentLevel: 1 } && UpgradeID == CapacityID && level == 0 && costs.Count > 0;

    protected override void Start()
    {
        if (level >= 0 && level < costs.Count)
        {
            SetText(costText, costs[level].ToString(CultureInfo.InvariantCulture));
        }
        if (IsFreeFirstLevel)
        {
            costs[0] = 0;
            SetText(costText, Free);
        }
        SetText(levelText, LevelCaption(level));
        CheckMoney();
    }

    public void CheckState()
    {
        if (!IsAtMax && level >= 0)
        {
            SetText(costText, costs[level] == 0 ? Free : costs[level].ToString(CultureInfo.InvariantCulture));
            SetText(levelText, LevelCaption(level));
            buy?.SetActive(true);
            max?.SetActive(false);
        }
        else
        {
            SetText(levelText, LevelCaption(level));
            buy?.SetActive(false);
            max?.SetActive(true);
        }
        var carrier = gameManager?.carrier;
        if (capacityText is not null && carrier is not null)
        {
            capacityText.SetNumber(carrier.maxPickUpCount);
        }
        if (percentText is not null && level >= 0 && level < percentTexts.Count)
        {
            percentText.SetNumber(percentTexts[level]);
        }
        CheckMoney();
    }

    public void CheckMoney()
    {
        if (level >= costs.Count)
        {
            return;
        }
        var money = gameManager?.playerMoney ?? 0;
        if (money < costs[level])
        {
            Tint(gray);
            btnAds?.SetActive(adsShow?.isAdsLoad(EAdType.REWARDED) ?? false);
        }
        else
        {
            Tint(green);
            btnAds?.SetActive(false);
        }
    }

    /// <summary>Whether a level can be had right now: paid for, or taken for a rewarded advert.</summary>
    public bool CanGainLevel()
    {
        if (IsAtMax || level < 0)
        {
            return false;
        }
        var money = gameManager?.playerMoney ?? 0;
        return money >= PriceNow || (adsShow?.isAdsLoad(EAdType.REWARDED) ?? false);
    }

    public void BuyCapacity() => Buy(CapacityID);

    public void BuyPlayerSpeed() => Buy(SpeedID);

    public void BuyBeamRadius() => Buy(RadiusID);

    private void Buy(int kind)
    {
        var manager = gameManager;
        // The highest level is checked first: a list without a next price has nothing to read.
        if (manager is null || IsAtMax || level < 0 || manager.playerMoney < costs[level])
        {
            return;
        }
        manager.MinusPlayerMoneyCount(costs[level]);
        level++;
        ApplyEffect(kind);
        CheckState();
        upgradeZone?.CheckWorkers();
        jsonReader?.SaveData();
        if (kind == CapacityID)
        {
            EndTutorialStep();
        }
        ReportLevel(kind);
    }

    public void ShowRewardUpgrade()
    {
        var ads = adsShow;
        if (ads is null || !ads.isAdsLoad(EAdType.REWARDED))
        {
            return;
        }
        ads.IsPopUpOpen = false;
        ads.ShowRewardedAd(AdvertPlacements.PlayerUpgrade, ActiveUpgrade, gameObject);
    }

    private void ActiveUpgrade()
    {
        if (IsAtMax || level < 0)
        {
            return;
        }
        level++;
        ApplyEffect(UpgradeID);
        upgradeZone?.CheckWorkers();
        CheckState();
        jsonReader?.SaveData();
        // A capacity level won by an advert ends the tutorial's upgrade step just as a bought one does;
        // otherwise a player who cannot pay would never leave the step.
        if (UpgradeID == CapacityID)
        {
            EndTutorialStep();
        }
        ReportLevel(UpgradeID);
    }

    private void ReportLevel(int kind) =>
        analytics?.SendEventBuyPlayerUpgrade(kind, gameManager?.CurrentLevel ?? 0, level);

    private void SetAdvertButtonActive(bool isActive) => btnAds?.SetActive(isActive);

    private void EndTutorialStep()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) != TutorialStage.Upgrade)
        {
            return;
        }
        hud?.textBuyUpgradesPlayer?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.MetalParts);
        hud?.ClosePanelUpgrade();
        gameManager?.ActiveCatchMonster();
    }

    private void ApplyEffect(int kind)
    {
        var carrier = gameManager?.carrier;
        if (carrier is null)
        {
            return;
        }
        switch (kind)
        {
            case CapacityID:
                carrier.maxPickUpCount += 1;
                carrier.CheckPickUpCount();
                break;
            case SpeedID:
                carrier.movementSpeed += SpeedStep;
                if (carrier.wController is not null)
                {
                    carrier.wController.speed = carrier.isSpeedBoosterActive
                        ? PlayerController.SpeedBoosterFactor * carrier.movementSpeed
                        : carrier.movementSpeed;
                }
                break;
            case RadiusID:
                carrier.maxGunRadius += RadiusStep;
                carrier.gun?.SetRadius(carrier.maxGunRadius);
                break;
        }
    }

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

    private static string LevelCaption(int level) => "LVL " + (level + 1).ToString(CultureInfo.InvariantCulture);
}
