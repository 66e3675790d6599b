using Abductory.Engine.Platform;
using Abductory.Game.Platform;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The outside services of one run. A window gets the machine's browser, language, network and sound
/// device; a headless run stays quiet (adverts too, unless --ads simulated), so it opens nothing, always sees the same language and network, and
/// never loads the window library. Both keep the local analytics file, which reaches no network.
/// </summary>
public static class DesktopServices
{
    /// <summary>The services of a run; <paramref name="noAds"/> (the flag or the player's setting) keeps adverts quiet.</summary>
    public static GameServiceSet For(HostOptions options, bool noAds, IWindowSettings window)
    {
        var analytics = AnalyticsFile();
        if (options.Headless)
        {
            // Quiet unless asked for: the simulated adverts let a headless run measure their pacing.
            return options.SimulatedAds && !noAds
                ? new GameServiceSet { Analytics = analytics, Adverts = new SimulatedAdNetwork(), Window = window }
                : new GameServiceSet { Analytics = analytics, Window = window };
        }
        return new GameServiceSet
        {
            Analytics = analytics,
            Window = window,
            Links = new SystemLinkOpener(),
            Language = new SystemLanguage(),
            Network = new SystemNetworkReachability(),
            Audio = options.NoAudio ? new FixedAudioOutput(false) : new RaylibAudioOutput(),
            Adverts = noAds ? new QuietAdvertNetwork() : new SimulatedAdNetwork(),
        };
    }

    // The file takes its timestamps from the host's clock; the game itself keeps to game time.
    private static FileAnalyticsReporter AnalyticsFile()
    {
        var reporter = new FileAnalyticsReporter(Application.persistentDataPath, static () => DateTimeOffset.UtcNow);
        Application.quitting += reporter.Dispose;
        return reporter;
    }

    /// <summary>Asks the window library each time: the device is opened after the services are installed.</summary>
    private sealed class RaylibAudioOutput : IAudioOutput
    {
        public bool IsAvailable => Raylib.IsAudioDeviceReady();
    }
}
