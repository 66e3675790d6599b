/*
 * Checks how the game reaches its platform services and what the stand-by and system versions do.
 * The first test installs doubles through ServiceScope, lets a probe component call the static
 * entry points inside a running level, then reads the calls back from the doubles and confirms
 * that the earlier set returns. The other tests need no scope: they use a fresh GameServiceSet, or
 * a SystemLinkOpener with Application.openUrlHandler catching what would have been opened.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Game.Platform;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Platform;

public sealed class GameServicesTests
{
    /// <summary>Reads the services from inside a running level, the way the game's components will.</summary>
    private sealed class ServiceProbe : Component
    {
        public IAdvertNetwork? adverts;
        public bool rewarded;

        protected internal override void Start()
        {
            adverts = AdsManager.Instance;
            if (AdsManager.HasLoadedAd(EAdType.REWARDED))
            {
                // The scripted network calls back before ShowRewarded returns, so rewarded is
                // settled by the time Start ends.
                AdsManager.ShowRewarded(gameObject, earned => rewarded = earned, "get_player_upgrade");
            }
            GameServices.Analytics.ReportEvent("level_start", [new("level_count", 1)]);
            GameServices.Analytics.Flush();
            GameServices.Links.Open("https://example.org/privacy");
        }
    }

    [Fact]
    public void A_level_sees_the_installed_doubles_and_the_quiet_set_comes_back_after()
    {
        var before = GameServices.Current;
        // Scopes end in reverse order: the doubles are taken out first, then the host stops. The
        // level itself is built by StartGame, after the doubles are in.
        using (var host = HeadlessHost.Start(seed: 5))
        using (ServiceScope.Doubles(out var doubles))
        {
            Assert.True(FlowKit.StartGame(host));
            var probe = GameObject.Create("Probe").AddComponent<ServiceProbe>();
            FlowKit.Step(host, 2);

            Assert.Same(doubles.Adverts, probe.adverts);
            Assert.True(probe.rewarded);
            Assert.Equal("get_player_upgrade", Assert.Single(doubles.Adverts.Rewarded).placement);
            var started = Assert.Single(doubles.Adverts.Started);
            Assert.Equal(new AdInfo("get_player_upgrade", EAdType.REWARDED, true, "available"), started);
            // The level's own start report comes first; the probe's is the last.
            var sent = doubles.Analytics.Named("level_start")[^1];
            // Flush marks only events already reported, so this holds because the probe flushes
            // after its own report.
            Assert.True(sent.Flushed);
            Assert.Equal(1, sent["level_count"]);
            Assert.Equal(["https://example.org/privacy"], doubles.Links.Opened);
        }
        Assert.Same(before, GameServices.Current);
        // The scripted double has a rewarded advert loaded by default, so false here shows the
        // calls no longer reach it.
        Assert.False(AdsManager.HasLoadedAd(EAdType.REWARDED));
    }

    [Fact]
    public void The_quiet_set_is_ready_has_no_advert_and_never_leaves_a_rewarded_caller_waiting()
    {
        var quiet = new GameServiceSet();
        // Starts as null so that a callback that never ran is told apart from one that heard
        // false: Assert.False fails on null.
        bool? result = null;
        quiet.Adverts.ShowRewarded(null, earned => result = earned, "get_player_upgrade");
        Assert.False(result);
        Assert.True(quiet.Adverts.Ready());
        Assert.False(quiet.Adverts.HasLoadedAd(EAdType.INTER));
        Assert.Equal("English", quiet.Language.Name);
        Assert.Equal(NetworkReachability.NotReachable, quiet.Network.Current);
        Assert.False(quiet.Audio.IsAvailable);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("example.org/no-scheme")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void The_system_link_opener_refuses_anything_but_web_links(string? url)
    {
        using var host = HeadlessHost.Start(seed: 6);
        var reached = new List<string>();
        Application.openUrlHandler = reached.Add;

        // A refusal has three signs, all checked: the result is false, the handler is never called
        // and a line is logged.
        Assert.False(new SystemLinkOpener().Open(url));
        Assert.Empty(reached);
        Assert.Contains(host.LogCapture.Lines, line => line.Message.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("HTTP://Example.org/a b", "http://example.org/a%20b")]
    public void The_system_link_opener_hands_web_links_to_the_browser(string url, string expected)
    {
        using var host = HeadlessHost.Start(seed: 7);
        var reached = new List<string>();
        Application.openUrlHandler = reached.Add;

        // The handler gets the normalised address, not the raw text: scheme and host in lower
        // case, and the space in "a b" escaped as %20.
        Assert.True(new SystemLinkOpener().Open(url));
        Assert.Equal([expected], reached);
    }
}
