using Abductory.Engine.Core;
using Abductory.Game.Platform;

namespace Abductory.Game.Tests.Platform;

/// <summary>
/// An advert network a test scripts: what is loaded, whether a rewarded advert pays out, whether the wrapper
/// is ready. Every advert ends at once, inside the call, and every call is recorded.
/// </summary>
internal sealed class ScriptedAdvertNetwork : IAdvertNetwork
{
    public const string Available = "available";

    public bool RewardedLoaded { get; set; } = true;

    public bool InterLoaded { get; set; } = true;

    /// <summary>False: the rewarded advert fails or is closed early, and the callback hears false.</summary>
    public bool RewardSucceeds { get; set; } = true;

    public bool IsReady { get; set; } = true;

    /// <summary>The internet flag of the AdInfo this network raises.</summary>
    public bool HasInternet { get; set; } = true;

    public List<(string placement, GameObject? objectRef, bool rewarded)> Rewarded { get; } = new();

    public List<string> Inters { get; } = new();

    public List<(bool show, EBannerPosition position)> Banners { get; } = new();

    public List<AdInfo> Started { get; } = new();

    public List<AdInfo> Shown { get; } = new();

    public bool BannerShown => Banners.Count > 0 && Banners[^1].show;

    public int StartedListeners => OnAdStarted?.GetInvocationList().Length ?? 0;

    public int ShownListeners => OnAdShown?.GetInvocationList().Length ?? 0;

    public event Action<AdInfo>? OnAdStarted;

    public event Action<AdInfo>? OnAdShown;

    public bool HasLoadedAd(EAdType type) => type switch
    {
        EAdType.REWARDED => RewardedLoaded,
        EAdType.INTER => InterLoaded,
        _ => false,
    };

    public void ShowRewarded(GameObject? objectRef, Action<bool> callback, string placement)
    {
        var earned = RewardedLoaded && RewardSucceeds;
        Rewarded.Add((placement, objectRef, earned));
        if (RewardedLoaded)
        {
            Raise(placement, EAdType.REWARDED, RewardSucceeds);
        }
        callback(earned);
    }

    public void ShowInter(string placement)
    {
        Inters.Add(placement);
        if (InterLoaded)
        {
            Raise(placement, EAdType.INTER, shownToEnd: true);
        }
    }

    public void ToggleBanner(bool show, EBannerPosition position) => Banners.Add((show, position));

    public bool Ready() => IsReady;

    private void Raise(string placement, EAdType type, bool shownToEnd)
    {
        var info = new AdInfo(placement, type, HasInternet, Available);
        Started.Add(info);
        OnAdStarted?.Invoke(info);
        if (shownToEnd)
        {
            Shown.Add(info);
            OnAdShown?.Invoke(info);
        }
    }
}
