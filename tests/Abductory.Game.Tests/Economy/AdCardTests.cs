/*
 * Checks the 3D scene behind a simulated advert card: when it is active, which camera is the main
 * one, and whether its models fit the window. Each test installs a SimulatedAdNetwork before the
 * host starts, waits until a rewarded advert has loaded, and then shows it directly through the
 * network. The card is closed with its own button, as a player would close it.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Platform;
using Abductory.Game.Tests.Platform;

namespace Abductory.Game.Tests.Economy;

public sealed class AdCardTests
{
    [Fact]
    public void The_card_shows_its_own_scene_of_the_game_only_while_it_is_up_and_hands_the_view_back_each_time()
    {
        var network = new SimulatedAdNetwork();
        using var scope = new ServiceScope(new GameServiceSet { Adverts = network });
        using var host = HeadlessHost.Start(seed: 46);
        Assert.True(Flow.FlowKit.StartGame(host));
        Assert.True(host.RunUntil(() => network.HasLoadedAd(EAdType.REWARDED), AdTimings.FirstLoadSeconds + 1f));
        var levelCamera = Camera.main;
        Assert.NotNull(levelCamera);
        // The scene is inactive until a card is up, so the search has to include inactive objects.
        var scene = Runtime.FindObjectOfType<AdCardScene>(includeInactive: true)!;
        Assert.False(scene.gameObject.activeInHierarchy);

        // Two rounds, because the camera must be handed back after a repeated showing as well as
        // after the first.
        for (var advert = 0; advert < 2; advert++)
        {
            // The next advert has to load after the previous one was used, so each round waits
            // again.
            Assert.True(host.RunUntil(() => network.HasLoadedAd(EAdType.REWARDED), AdTimings.FirstLoadSeconds + 30f));
            network.ShowRewarded(null, _ => { }, AdvertPlacements.PlayerUpgrade);
            host.Step(2);
            Assert.Same(scene.view, Camera.main);
            // The game's own models, far from the level, with the monster armed.
            Assert.True(scene.transform.position.Y < -1000f);
            Assert.NotNull(scene.transform.Find("Turntable")!.Find("Monster"));
            var swayed = scene.turntable.localRotation;
            // Thirty frames with the card open; a changed rotation shows that the turntable keeps
            // moving.
            host.Step(30);
            Assert.NotEqual(swayed, scene.turntable.localRotation);

            Assert.True(UISystem.PressButton("AdCloseButton"));
            host.Step();
            Assert.False(scene.gameObject.activeInHierarchy);
            Assert.Same(levelCamera, Camera.main);
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(1080, 1920)]
    public void A_narrow_window_widens_the_card_view_so_its_scene_keeps_its_width(int width, int height)
    {
        var network = new SimulatedAdNetwork();
        using var scope = new ServiceScope(new GameServiceSet { Adverts = network });
        using var host = HeadlessHost.Start(seed: 47);
        // The shape is set before the game starts, so the card opens with the window already that
        // wide.
        Canvas.SetScreenShape(width, height);
        Assert.True(Flow.FlowKit.StartGame(host));
        Assert.True(host.RunUntil(() => network.HasLoadedAd(EAdType.REWARDED), AdTimings.FirstLoadSeconds + 1f));
        network.ShowRewarded(null, _ => { }, AdvertPlacements.PlayerUpgrade);
        host.Step(2);
        var scene = Runtime.FindObjectOfType<AdCardScene>()!;
        var screen = Canvas.screenSize;
        // The carrier and the monster, at either side of the scene, are both on the screen.
        foreach (var name in new[] { "Carrier", "Monster" })
        {
            // Z above 0 means in front of the camera; without that check, a point behind it could
            // still project onto the screen.
            var p = scene.view.WorldToScreenPoint(scene.turntable.Find(name)!.position, screen);
            Assert.True(p.Z > 0f && p.X > 0f && p.X < screen.X && p.Y > 0f && p.Y < screen.Y, $"{name} at {p} is off the {screen} screen");
        }
    }
}
