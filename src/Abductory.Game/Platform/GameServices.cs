namespace Abductory.Game;

/// <summary>
/// The one home of the outside services, one set per engine world. The host installs a set once per run before
/// the first scene; tests install doubles the same way. Until then every service is the quiet one. Install
/// between scenes, never during one: components subscribe to the services they find at their start.
/// </summary>
public static class GameServices
{
    private static GameServiceSet current
    {
        get
        {
            var world = EngineWorld.Current;
            var set = world.Get<GameServiceSet>();
            if (set is null)
            {
                set = new GameServiceSet();
                world.Set(set);
            }
            return set;
        }
        set => EngineWorld.Current.Set(value);
    }

    /// <summary>The installed set (a test keeps it to put it back afterwards).</summary>
    public static GameServiceSet Current => current;

    public static IAdvertNetwork Adverts => current.Adverts;

    public static IAnalyticsReporter Analytics => current.Analytics;

    public static IAdvertConsent AdvertConsent => current.AdvertConsent;

    public static ILinkOpener Links => current.Links;

    public static ISystemLanguage Language => current.Language;

    public static INetworkReachability Network => current.Network;

    public static IAudioOutput Audio => current.Audio;

    public static IWindowSettings Window => current.Window;

    /// <summary>Any network reachability other than none.</summary>
    public static bool HasInternet => current.Network.Current != NetworkReachability.NotReachable;

    public static void Install(GameServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        current = services;
    }

    /// <summary>Every service quiet again, with fresh state.</summary>
    public static void InstallQuiet() => current = new GameServiceSet();
}
