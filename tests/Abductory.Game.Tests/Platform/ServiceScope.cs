using Abductory.Game.Platform;

namespace Abductory.Game.Tests.Platform;

/// <summary>
/// Installs a set of services for one test and puts the previous set back at the end, so doubles never leak
/// into the next test. Install before the scene is built, as the host does.
/// </summary>
internal sealed class ServiceScope : IDisposable
{
    private readonly GameServiceSet previous;

    public GameServiceSet Services { get; }

    public ServiceScope(GameServiceSet services)
    {
        previous = GameServices.Current;
        Services = services;
        GameServices.Install(services);
    }

    /// <summary>Every double of this folder, language English, offline, no sound device.</summary>
    public static ServiceScope Doubles(out ServiceDoubles doubles)
    {
        doubles = new ServiceDoubles();
        return new ServiceScope(new GameServiceSet
        {
            Adverts = doubles.Adverts,
            Analytics = doubles.Analytics,
            AdvertConsent = doubles.Consent,
            Links = doubles.Links,
            Language = doubles.Language,
            Network = doubles.Network,
            Audio = doubles.Audio,
            Window = doubles.Window,
        });
    }

    public void Dispose() => GameServices.Install(previous);
}

/// <summary>The doubles of one test, reachable by their own types.</summary>
internal sealed class ServiceDoubles
{
    public ScriptedAdvertNetwork Adverts { get; } = new();

    public RecordingAnalyticsReporter Analytics { get; } = new();

    public MemoryAdvertConsent Consent { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    public FixedSystemLanguage Language { get; } = new();

    public FixedNetworkReachability Network { get; } = new();

    public FixedAudioOutput Audio { get; } = new();

    public MemoryWindowSettings Window { get; } = new();
}
