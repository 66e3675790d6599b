using System.Collections;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;

namespace Abductory.Game.Adverts;

/// <summary>
/// The game's advert facade: every advert goes through here, with the game's rules on top of the network
/// (nothing in creo mode, no interstitial before adverts are allowed or over a pop-up, rewards only on
/// success), plus the periodic pop-up that opens the boosters' offers in turn.
/// </summary>
public class AdvertFacade : Component
{
    public const float BannerDelay = 2f;
    public const string Available = "available";

    /// <summary>A due pop-up waits until the game has been in plain view (no panel, no monster view) this long.</summary>
    public const float PopUpClearSeconds = 3f;

    // Analytics names of the advert records.
    public const string RequestEvent = "video_ads_available";
    public const string StartedEvent = "video_ads_started";
    public const string WatchEvent = "video_ads_watch";

    public bool IsPopUpOpen;
    public required GameManager gameManager;
    public bool isCreo;
    public float timeToShowPopUp = 60f;
    public Image? circleTimer;
    public List<IBoosterOffer> boosterControllers = new();
    private IBoosterOffer? lastBoosterController;
    public bool isCircleActive;
    private float timer;
    private int lastBoosterId;
    private float clearFor;

    private IAdvertNetwork? listenedTo;
    private readonly Action<AdInfo> onStarted;
    private readonly Action<AdInfo> onShown;
    private readonly List<KeyValuePair<string, object>> record = new(5);

    public AdvertFacade()
    {
        onStarted = info => Report(StartedEvent, info);
        onShown = info => Report(WatchEvent, info);
    }

    /// <summary>The booster whose placement was asked for last, if any (the boosters read it).</summary>
    public IBoosterOffer? LastBooster => lastBoosterController;

    /// <summary>Seconds since the last pop-up (for the debug view and tests).</summary>
    public float PopUpTimer => timer;

    protected override void Start()
    {
        listenedTo = AdsManager.Instance;
        listenedTo.OnAdStarted += onStarted;
        listenedTo.OnAdShown += onShown;
        if (PlayerPrefs.GetInt(PrefKeys.IsShowAds) == 1)
        {
            isCircleActive = true;
        }
        StartCoroutine(ShowBannerLater());
    }

    protected override void OnDestroy()
    {
        // The network outlives the scene.
        if (listenedTo is not null)
        {
            listenedTo.OnAdStarted -= onStarted;
            listenedTo.OnAdShown -= onShown;
            listenedTo = null;
        }
    }

    private IEnumerator ShowBannerLater()
    {
        yield return new WaitForSeconds(BannerDelay);
        ToggleBanner(true);
    }

    protected override void Update()
    {
        if (!isCircleActive || IsPopUpOpen)
        {
            return;
        }
        clearFor = InPlainView() ? clearFor + Time.deltaTime : 0f;
        if (circleTimer is not null && !circleTimer.gameObject.activeSelf)
        {
            circleTimer.gameObject.SetActive(true);
        }
        if (timer < timeToShowPopUp)
        {
            timer += Time.deltaTime;
            if (circleTimer is not null)
            {
                circleTimer.fillAmount = timeToShowPopUp > 0f ? 1f - timer / timeToShowPopUp : 0f;
            }
            return;
        }
        // Due, but never over another panel, the monster view or a camera flight: it waits for a clear screen.
        if (clearFor < PopUpClearSeconds)
        {
            return;
        }
        timer = 0f;
        PopUp();
    }

    /// <summary>The player sees the field and steers: no panel or advert is up and the view is the carrier's.</summary>
    public bool InPlainView()
    {
        if (ModalPanel.AnyOpen || AdScreen.Showing is not null)
        {
            return false;
        }
        var manager = gameManager;
        if (manager is null)
        {
            return true;
        }
        return !manager.isCameraToMonster && (manager.PlayerUIController is null || manager.PlayerUIController.activeInHierarchy);
    }

    private void PopUp()
    {
        if (boosterControllers.Count == 0)
        {
            return;
        }
        if (lastBoosterId >= boosterControllers.Count)
        {
            lastBoosterId = 0;
        }
        var booster = boosterControllers[lastBoosterId];
        lastBoosterId++;
        Log.Info($"Booster pop-up: {booster.eventName}");
        booster.OpenPanelBooster();
    }

    // ---- Adverts ----

    public bool isAdsLoad(EAdType type) => !isCreo && AdsManager.HasLoadedAd(type);

    /// <summary>Shows a rewarded advert; <paramref name="rewardAction"/> runs once, and only if it was earned.</summary>
    public void ShowRewardedAd(string placement, Action rewardAction, GameObject? objectRef)
    {
        Report(RequestEvent, Request(placement, EAdType.REWARDED));
        AdsManager.ShowRewarded(objectRef, earned =>
        {
            if (earned)
            {
                rewardAction();
            }
        }, placement);
        SetLastBooster(placement);
    }

    public void ShowInterstitialAd(string placement)
    {
        if (isCreo || PlayerPrefs.GetInt(PrefKeys.IsShowAds) != 1 || IsPopUpOpen)
        {
            return;
        }
        Report(RequestEvent, Request(placement, EAdType.INTER));
        AdsManager.ShowInter(placement);
    }

    /// <summary>
    /// The call sites' pattern: when an interstitial is loaded, ask for one. True when one was loaded (the
    /// caller then stops the carrier, whether or not the facade went on to show it).
    /// </summary>
    public bool ShowInterIfLoaded(string placement)
    {
        if (!isAdsLoad(EAdType.INTER))
        {
            return false;
        }
        ShowInterstitialAd(placement);
        return true;
    }

    /// <summary>Marks an offer panel open or closed for the pop-up's turn order.</summary>
    public void SetPopUpOpen(bool open) => IsPopUpOpen = open;

    public void ToggleBanner(bool active) => AdsManager.ToggleBanner(active, EBannerPosition.BOTTOM_CENTER);

    public void SetLastBooster(string booster)
    {
        for (var i = 0; i < boosterControllers.Count; i++)
        {
            if (string.Equals(boosterControllers[i].eventName, booster, StringComparison.Ordinal))
            {
                lastBoosterController = boosterControllers[i];
            }
        }
    }

    // ---- Advert records ----

    private static AdInfo Request(string placement, EAdType type) =>
        new(placement, type, GameServices.HasInternet, Available);

    private void Report(string eventName, AdInfo info)
    {
        record.Clear();
        record.Add(new KeyValuePair<string, object>("ad_type", info.AdType.ToString()));
        record.Add(new KeyValuePair<string, object>("placement", info.Placement));
        record.Add(new KeyValuePair<string, object>("result", info.Availability));
        record.Add(new KeyValuePair<string, object>("connection", info.HasInternet ? 1 : 0));
        record.Add(new KeyValuePair<string, object>("level_count", gameManager?.CurrentLevel ?? 0));
        GameServices.Analytics.ReportEvent(eventName, record);
    }
}
