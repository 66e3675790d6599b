using Abductory.Engine.Core;
using Abductory.Engine.Platform;

namespace Abductory.Game.Platform;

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

    /// <summary>The number of the level the running scene plays, or 0 outside a level (the analytics lines carry it).</summary>
    public static int LevelPlaying =>
        EngineWorld.Current.Get<LevelSlot>()?.level is { } level && (level is not Component c || Component.Exists(c))
            ? level.PlayingLevel
            : 0;

    /// <summary>A level scene's builder hands over its level here; the level leaves with its scene.</summary>
    public static void Playing(IPlayingLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var world = EngineWorld.Current;
        var slot = world.Get<LevelSlot>();
        if (slot is null)
        {
            slot = new LevelSlot();
            world.Set(slot);
        }
        slot.level = level;
    }

    private sealed class LevelSlot
    {
        public IPlayingLevel? level;
    }

    /// <summary>
    /// The component of this type kept for the whole run (its object survives scene loads), or null while none
    /// lives. Scene builders take it from here and hand it to the components that use it.
    /// </summary>
    public static T? RunLong<T>() where T : Component =>
        EngineWorld.Current.Get<RunLongSlot<T>>()?.kept is { } kept && Component.Exists(kept) ? kept : null;

    /// <summary>Makes a component the run's one of its type; the builder that made it keeps its object across loads.</summary>
    public static void KeepForRun<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var world = EngineWorld.Current;
        var slot = world.Get<RunLongSlot<T>>();
        if (slot is null)
        {
            slot = new RunLongSlot<T>();
            world.Set(slot);
        }
        slot.kept = component;
    }

    private sealed class RunLongSlot<T> where T : Component
    {
        public T? kept;
    }
}
