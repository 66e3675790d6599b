using Abductory.Engine.Core;

namespace Abductory.Game.Platform;

/// <summary>
/// The wrapper's static face, as the game's advert code calls it. It holds nothing: every call goes to the
/// network installed in <see cref="GameServices"/>.
/// </summary>
public static class AdsManager
{
    /// <summary>The installed network; listeners of its events must be removed by whoever added them.</summary>
    public static IAdvertNetwork Instance => GameServices.Adverts;

    public static bool HasLoadedAd(EAdType type) => Instance.HasLoadedAd(type);

    public static void ShowRewarded(GameObject? objectRef, Action<bool> callback, string placement) =>
        Instance.ShowRewarded(objectRef, callback, placement);

    public static void ShowInter(string placement) => Instance.ShowInter(placement);

    public static void ToggleBanner(bool show, EBannerPosition position) => Instance.ToggleBanner(show, position);

    public static bool Ready() => Instance.Ready();
}
