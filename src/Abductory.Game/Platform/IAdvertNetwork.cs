using Abductory.Engine.Core;

namespace Abductory.Game.Platform;

/// <summary>
/// The advert mediation wrapper: loads and shows banner, interstitial and rewarded adverts. Everything is
/// called and answered on the main loop.
/// </summary>
public interface IAdvertNetwork
{
    /// <summary>Raised when an advert starts.</summary>
    event Action<AdInfo>? OnAdStarted;

    /// <summary>Raised when an advert has been shown to its end.</summary>
    event Action<AdInfo>? OnAdShown;

    /// <summary>True when an advert of this type can be shown now.</summary>
    bool HasLoadedAd(EAdType type);

    /// <summary>
    /// Shows a rewarded advert. <paramref name="callback"/> is called exactly once when it ends, with true only
    /// if the reward was earned (false when nothing was loaded, it failed, or it was closed early).
    /// </summary>
    void ShowRewarded(GameObject? objectRef, Action<bool> callback, string placement);

    /// <summary>Shows an interstitial if one is loaded; no result.</summary>
    void ShowInter(string placement);

    void ToggleBanner(bool show, EBannerPosition position);

    /// <summary>True once the wrapper and its advert SDK have finished starting up.</summary>
    bool Ready();
}
