namespace Abductory.Game;

/// <summary>
/// The advert rules the boosters and the assistant monster station rely on: nothing counts as loaded in
/// isCreo mode, rewards run only on success, interstitials wait until adverts are allowed and no pop-up is
/// open. Every such call goes through here, so the level's advert facade can take these over in one place.
/// </summary>
public static class AdvertGate
{
    private static bool isPopUpOpen;
    private static GameManager? popUpScene;

    /// <summary>A booster offer or the station's panel is open (holds back interstitials and the periodic pop-up).</summary>
    public static bool IsPopUpOpen
    {
        // A panel left open when its scene was replaced must not hold back the next scene.
        get => isPopUpOpen && popUpScene == GameManager.instance;
        set
        {
            isPopUpOpen = value;
            popUpScene = GameManager.instance;
        }
    }

    public static bool isCreo => GameManager.instance?.isCreo ?? false;

    public static bool IsLoaded(EAdType type) => !isCreo && AdsManager.HasLoadedAd(type);

    /// <summary>Shows a rewarded advert; <paramref name="reward"/> runs once, only if it was earned.</summary>
    public static void ShowRewarded(string placement, Action reward, GameObject? objectRef) =>
        AdsManager.ShowRewarded(objectRef, earned =>
        {
            if (earned)
            {
                reward();
            }
        }, placement);

    public static void ShowInterstitial(string placement)
    {
        if (PlayerPrefs.GetInt(PrefKeys.IsShowAds) != 1 || IsPopUpOpen)
        {
            return;
        }
        AdsManager.ShowInter(placement);
    }

    /// <summary>Starts the periodic booster pop-up once adverts are allowed; the advert facade runs it.</summary>
    public static void StartPopUps()
    {
    }
}
