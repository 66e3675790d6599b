using Abductory.Engine.Core;

namespace Abductory.Game.Platform;

/// <summary>A network that is ready at once and never has an advert: headless runs and offline play.</summary>
public sealed class QuietAdvertNetwork : IAdvertNetwork
{
    // Nothing is ever shown, so nobody is ever told.
    public event Action<AdInfo>? OnAdStarted
    {
        add { }
        remove { }
    }

    public event Action<AdInfo>? OnAdShown
    {
        add { }
        remove { }
    }

    public bool HasLoadedAd(EAdType type) => false;

    /// <summary>No advert, no reward; the caller still hears the end so it never waits for one.</summary>
    public void ShowRewarded(GameObject? objectRef, Action<bool> callback, string placement) => callback(false);

    public void ShowInter(string placement)
    {
    }

    public void ToggleBanner(bool show, EBannerPosition position)
    {
    }

    public bool Ready() => true;
}
