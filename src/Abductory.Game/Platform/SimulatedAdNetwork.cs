using Abductory.Engine.Core;

namespace Abductory.Game.Platform;

/// <summary>How the simulated network paces itself, in seconds of real (unpaused) time.</summary>
public static class AdTimings
{
    /// <summary>The wrapper reports ready this long after it is first asked.</summary>
    public const float ReadySeconds = 0.5f;
    /// <summary>The first rewarded and interstitial adverts load this long after start.</summary>
    public const float FirstLoadSeconds = 4f;
    /// <summary>After a rewarded card closes, the next one loads this much later.</summary>
    public const float RewardedReloadSeconds = 20f;
    /// <summary>After an interstitial card closes, the next one loads this much later.</summary>
    public const float InterReloadSeconds = 40f;
    /// <summary>A rewarded card must stay open this long to earn its reward.</summary>
    public const float RewardedCountdown = 5f;
    /// <summary>An interstitial card counts down this long before it counts as shown.</summary>
    public const float InterCountdown = 3f;
}

/// <summary>
/// The desktop's advert network: no SDK and no network calls. Adverts "load" on a timer, and showing one puts
/// a full-screen card of the game's own over the paused game, with a countdown and a close button; a
/// rewarded card closed before its countdown ends earns nothing. The banner is a strip of the game's own.
/// Interstitials are paced as a mediation SDK paces them (<see cref="AdPacing"/>): until one may come, none
/// counts as loaded, so the game's call sites skip it as they skip an advert that has not loaded.
/// </summary>
public sealed class SimulatedAdNetwork : IAdvertNetwork
{
    private const float NotLoaded = float.PositiveInfinity;

    private readonly AdPacing pacing;

    private AdScreen? screen;
    private float clock;
    private float rewardedLoadsAt = AdTimings.FirstLoadSeconds;
    private float interLoadsAt = AdTimings.FirstLoadSeconds;
    private bool bannerShown;
    private EBannerPosition bannerPosition = EBannerPosition.BOTTOM_CENTER;

    // The card on screen now.
    private EAdType showingType;
    private string showingPlacement = "";
    private Action<bool>? rewardCallback;
    private bool watchedToEnd;

    public SimulatedAdNetwork(AdPacing? pacing = null)
    {
        this.pacing = pacing ?? new AdPacing();
    }

    public event Action<AdInfo>? OnAdStarted;

    public event Action<AdInfo>? OnAdShown;

    /// <summary>Seconds this network has been running (real time, also while the game is paused under a card).</summary>
    public float Clock => clock;

    public AdPacing Pacing => pacing;

    /// <summary>Interstitial cards opened this run.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>Rewarded cards opened this run.</summary>
    public int RewardedShown { get; private set; }

    /// <summary>A card is over the game.</summary>
    public bool IsShowing => screen is not null && Component.Exists(screen) && screen.IsCardOpen;

    public bool HasLoadedAd(EAdType type)
    {
        EnsureScreen();
        if (IsShowing)
        {
            return false;
        }
        return type switch
        {
            EAdType.REWARDED => clock >= rewardedLoadsAt,
            EAdType.INTER => clock >= interLoadsAt && pacing.InterAllowed,
            _ => false,
        };
    }

    public void ShowRewarded(GameObject? objectRef, Action<bool> callback, string placement)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!HasLoadedAd(EAdType.REWARDED))
        {
            callback(false);
            return;
        }
        rewardedLoadsAt = NotLoaded;
        rewardCallback = callback;
        RewardedShown++;
        Log.Info($"Advert: rewarded '{placement}' at {pacing.PlaySeconds:0} s of play, {Seconds(pacing.SinceInter)} after the last interstitial.");
        Open(EAdType.REWARDED, placement, AdTimings.RewardedCountdown);
    }

    public void ShowInter(string placement)
    {
        if (!HasLoadedAd(EAdType.INTER))
        {
            return;
        }
        interLoadsAt = NotLoaded;
        InterstitialsShown++;
        Log.Info($"Advert: interstitial '{placement}' at {pacing.PlaySeconds:0} s of play, {Seconds(pacing.SinceInter)} after the last "
            + $"interstitial, {Seconds(pacing.SinceRewarded)} after the last rewarded advert.");
        pacing.InterShown();
        Open(EAdType.INTER, placement, AdTimings.InterCountdown);
    }

    public void ToggleBanner(bool show, EBannerPosition position)
    {
        bannerShown = show;
        bannerPosition = position;
        EnsureScreen();
        screen!.SetBanner(show, position);
    }

    public bool Ready()
    {
        EnsureScreen();
        return clock >= AdTimings.ReadySeconds;
    }

    private void Open(EAdType type, string placement, float countdown)
    {
        showingType = type;
        showingPlacement = placement;
        watchedToEnd = false;
        screen!.OpenCard(type, countdown);
        OnAdStarted?.Invoke(Info());
    }

    private static string Seconds(float since) =>
        float.IsInfinity(since) ? "none" : since.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s";

    private AdInfo Info() => new(showingPlacement, showingType, GameServices.HasInternet, "available");

    // ---- Called by the screen ----

    /// <summary>Real seconds move the loading timers; seconds of play (none under a card) move the pacing.</summary>
    internal void Advance(float seconds, float playSeconds)
    {
        clock += seconds;
        pacing.Advance(playSeconds);
    }

    internal void CountdownEnded()
    {
        watchedToEnd = true;
        OnAdShown?.Invoke(Info());
    }

    internal void CardClosed()
    {
        if (showingType == EAdType.REWARDED)
        {
            pacing.RewardedClosed();
            rewardedLoadsAt = clock + AdTimings.RewardedReloadSeconds;
            var callback = rewardCallback;
            rewardCallback = null;
            var earned = watchedToEnd;
            // Cleared here as well as at the next opening, so no earlier card's countdown can pay for a later one.
            watchedToEnd = false;
            // Exactly once, and only a card watched to its end pays.
            callback?.Invoke(earned);
        }
        else
        {
            watchedToEnd = false;
            interLoadsAt = clock + AdTimings.InterReloadSeconds;
        }
    }

    // The screen lives across scenes; a reset world drops it, so it is made again when next needed.
    private void EnsureScreen()
    {
        if (screen is not null && Component.Exists(screen))
        {
            return;
        }
        if (rewardCallback is not null)
        {
            // The card went with the world before it was closed: nothing was earned.
            var callback = rewardCallback;
            rewardCallback = null;
            rewardedLoadsAt = clock + AdTimings.RewardedReloadSeconds;
            pacing.RewardedClosed();
            callback(false);
        }
        screen = AdScreen.Create(this);
        screen.SetBanner(bannerShown, bannerPosition);
    }
}
