using System.Collections;
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;

namespace Abductory.Game.Adverts;

/// <summary>
/// One timed booster: offers itself again and again through its pad and display button, opens its offer
/// panel, and runs for its minutes once a rewarded advert has been watched.
/// </summary>
public class BoosterController : Component, IBoosterOffer
{
    public required GameManager gameManager;
    public required AdvertFacade adsShow;

    public const int MinMinutes = 2;

    /// <summary>A declined offer grants two more minutes next time, while the duration is at most this.</summary>
    public const int LengthenUpTo = 11;

    public const float PanelFadeSeconds = 0.5f;

    public BoosterType type;
    public required CanvasGroup canvasGroup;
    public required Label timeText;
    public int startTimeCount;
    public float boosterDelayToShow;
    public float boosterDelayToHide;
    public float boosterDelayToReshow;
    public required BoosterButton buttonBooster;
    public required BoosterTrigger boosterTrigger;
    public string eventName { get; set; } = "";
    public bool IsBoosterActive;
    public Coroutine? lastRoutine;
    public bool isBoosterClosed;
    public bool isCanShowBooster;

    /// <summary>The offer panel as one of the panels that cover the game.</summary>
    public ModalPanel? modalPanel;

    // The offer's waits, made once: the delays are the scene's and never change.
    private WaitUntil? untilOfferable;
    private WaitForSeconds? waitToShow;
    private WaitForSeconds? waitToHide;
    private WaitForSeconds? waitToReshow;

    protected override void Start()
    {
        if (buttonBooster is not null)
        {
            buttonBooster.boosterController = this;
        }
        if (IsBoosterActive)
        {
            return;
        }
        if (PlayerPrefs.GetInt(PrefKeys.IsShowAds) == 1)
        {
            lastRoutine = StartCoroutine(OfferCycle());
        }
        if (boosterTrigger is not null)
        {
            boosterTrigger.boosterController = this;
        }
        SetActiveBooster(false);
        if (startTimeCount <= MinMinutes)
        {
            startTimeCount = MinMinutes;
        }
    }

    public void StartFirstBooster() => RestartOfferCycle();

    public void SetActiveInNewLocation(GameManager gameManager, float time, float timer)
    {
        IsBoosterActive = true;
        buttonBooster?.gameObject.SetActive(true);
        buttonBooster?.SetActiveBoosterNewLocation(time, timer);
        boosterTrigger?.gameObject.SetActive(false);
        ApplyBonus(gameManager, true);
    }

    public void OpenPanelBooster() => OpenPanelBooster(null);

    /// <summary>Opens the offer; one opened from <paramref name="pad"/> goes away when the carrier steps off it.</summary>
    public void OpenPanelBooster(Component? pad)
    {
        StopOffer();
        // First, so the panel it puts away cannot clear this one's pop-up flag.
        modalPanel?.Opened(pad);
        adsShow?.SetPopUpOpen(true);
        if (timeText is not null)
        {
            timeText.text = startTimeCount.ToString(CultureInfo.InvariantCulture) + " minutes";
        }
        ShowPanel(true);
    }

    public void ClosePanelBooster()
    {
        ShowPanel(false);
        modalPanel?.Closed();
        adsShow?.SetPopUpOpen(false);
        if (IsBoosterActive)
        {
            return;
        }
        if ((adsShow?.isAdsLoad(EAdType.INTER) ?? false))
        {
            adsShow?.ShowInterstitialAd(AdvertPlacements.ClosePanelBooster);
        }
        isBoosterClosed = true;
        RestartOfferCycle();
    }

    /// <summary>
    /// Puts the offer away unanswered (the carrier left the pad, or a newer panel came): no advert, no longer
    /// offer next time, and the offers go on.
    /// </summary>
    public void PutAwayPanel()
    {
        ShowPanel(false);
        modalPanel?.Closed();
        adsShow?.SetPopUpOpen(false);
        if (!IsBoosterActive)
        {
            RestartOfferCycle();
        }
    }

    public void ClosePanelBoosterIsWin()
    {
        // Nothing is offered again once the level is won.
        StopOffer();
        ShowPanel(false);
        modalPanel?.Closed();
        adsShow?.SetPopUpOpen(false);
        SetActiveBooster(false);
    }

    public void ShowRewardBooster()
    {
        if (!(adsShow?.isAdsLoad(EAdType.REWARDED) ?? false))
        {
            return;
        }
        ShowPanel(false);
        modalPanel?.Closed();
        // A routine note, not a problem: the log file keeps it, a player's console does not show it.
        Log.Info("SHOW REWARD BOOSTER");
        adsShow?.SetPopUpOpen(false);
        adsShow?.ShowRewardedAd(eventName, ActiveBooster, gameObject);
    }

    public void ActiveBooster()
    {
        IsBoosterActive = true;
        if (buttonBooster is not null && !buttonBooster.gameObject.activeSelf)
        {
            buttonBooster.gameObject.SetActive(true);
        }
        buttonBooster?.SetActiveBooster(startTimeCount);
        boosterTrigger?.gameObject.SetActive(false);
        if (gameManager is { } manager)
        {
            ApplyBonus(manager, true);
        }
        SFXReward();
    }

    public void DisableBooster()
    {
        IsBoosterActive = false;
        SetActiveBooster(false);
        if (gameManager is { } manager)
        {
            ApplyBonus(manager, false);
        }
        startTimeCount = MinMinutes;
        RestartOfferCycle();
    }

    // ---- Offer cycle ----

    private void RestartOfferCycle()
    {
        StopOffer();
        lastRoutine = StartCoroutine(OfferCycle());
    }

    private void StopOffer()
    {
        if (lastRoutine is not null)
        {
            StopCoroutine(lastRoutine);
            lastRoutine = null;
        }
    }

    private IEnumerator OfferCycle()
    {
        yield return waitToShow ??= new WaitForSeconds(boosterDelayToShow);
        lastRoutine = StartCoroutine(OfferLoop());
    }

    // Each round is what a fresh routine would do; one routine runs them all, so the rounds cost nothing.
    private IEnumerator OfferLoop()
    {
        untilOfferable ??= new WaitUntil(() => adsShow?.isAdsLoad(EAdType.REWARDED) ?? false);
        while (true)
        {
            yield return untilOfferable;
            if (isBoosterClosed)
            {
                if (startTimeCount <= LengthenUpTo)
                {
                    startTimeCount += 2;
                }
                isBoosterClosed = false;
            }
            SetActiveBooster(true);
            yield return waitToHide ??= new WaitForSeconds(boosterDelayToHide);
            SetActiveBooster(false);
            yield return waitToReshow ??= new WaitForSeconds(boosterDelayToReshow);
        }
    }

    // ---- Helpers ----

    private void SetActiveBooster(bool active)
    {
        buttonBooster?.gameObject.SetActive(active);
        boosterTrigger?.gameObject.SetActive(active);
    }

    private void ShowPanel(bool show) => Fades.Panel(canvasGroup, show, PanelFadeSeconds);

    private void ApplyBonus(GameManager manager, bool active)
    {
        switch (type)
        {
            case BoosterType.speed:
                manager.SetPlayerBonusSpeed(active);
                break;
            case BoosterType.capacity:
                manager.SetPlayerBonusCapacity(active);
                break;
            case BoosterType.shield:
                manager.SetPlayerBonusShield(active);
                break;
        }
    }

    private void SFXReward() => gameManager?.soundEffects?.PlayReward();
}
