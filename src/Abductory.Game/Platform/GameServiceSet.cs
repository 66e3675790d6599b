namespace Abductory.Game.Platform;

/// <summary>
/// One implementation of every outside service. Whatever is not given is the quiet one, so a host or a test
/// names only what it really provides.
/// </summary>
public sealed class GameServiceSet
{
    public IAdvertNetwork Adverts { get; init; } = new QuietAdvertNetwork();

    public IAnalyticsReporter Analytics { get; init; } = new QuietAnalyticsReporter();

    public IAdvertConsent AdvertConsent { get; init; } = new MemoryAdvertConsent();

    public ILinkOpener Links { get; init; } = new QuietLinkOpener();

    public ISystemLanguage Language { get; init; } = new FixedSystemLanguage();

    public INetworkReachability Network { get; init; } = new FixedNetworkReachability();

    public IAudioOutput Audio { get; init; } = new FixedAudioOutput();

    public IWindowSettings Window { get; init; } = new MemoryWindowSettings();
}
