/*
 * Builds each of the four level scenes from an untouched planted save and checks, by object
 * identity, the back references that boosters, the shop zone, its cards, the hire pad and the
 * tutorial route hold. Each case goes through host, save, scene registration and immediate load in
 * that order, then starts from the GameManager and walks outwards.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Flow;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Economy;

/// <summary>
/// The links a level hands over only after both ends exist (so the reference check cannot demand them) point back
/// at the right objects as soon as the level is built.
/// </summary>
public sealed class EconomyWiringTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Late_links_point_back_at_their_owners(int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 90 + buildIndex);
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        SceneManager.LoadSceneImmediate(buildIndex);
        // Checked first, so a build step that threw shows up here and not as a puzzling null link
        // further down.
        Assert.Equal(0, Runtime.ExceptionCount);

        var manager = Runtime.FindObjectOfType<GameManager>()!;
        Assert.Equal(3, manager.boosterControllers.Count);
        foreach (var booster in manager.boosterControllers)
        {
            // Identity matters: a trigger or button wired to a neighbouring booster would still be
            // non-null.
            Assert.Same(booster, booster.boosterTrigger.boosterController);
            Assert.Same(booster, booster.buttonBooster.boosterController);
        }

        var zone = manager.upgradeZone;
        Assert.NotNull(zone);
        Assert.Equal(3, zone.workerButtons.Count);
        foreach (var card in zone.workerButtons)
        {
            Assert.Same(zone, card.upgradeZone);
        }
        Assert.Same(zone, zone.catcherButton.upgradeZone);
        Assert.Same(zone, zone.capacityControl.upgradeZone);
        Assert.Same(zone, zone.playerSpeed.upgradeZone);
        Assert.Same(zone, zone.beamRadius.upgradeZone);
        Assert.Same(zone, Runtime.FindObjectOfType<HirePad>()!.zone);

        var route = manager.tutorialRoute;
        Assert.NotNull(route);
        Assert.Same(manager.trashGuide, route.trashGuide);
        // Assert.Same also passes when both sides are null, so the link needs this separate check.
        Assert.NotNull(route.trashGuide);
    }
}
