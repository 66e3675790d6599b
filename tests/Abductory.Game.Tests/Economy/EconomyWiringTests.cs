using Abductory.Engine;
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
        Assert.Equal(0, Runtime.ExceptionCount);

        var manager = Runtime.FindObjectOfType<GameManager>()!;
        Assert.Equal(3, manager._BoosterControllers.Count);
        foreach (var booster in manager._BoosterControllers)
        {
            Assert.Same(booster, booster._BoosterTrigger.boosterController);
            Assert.Same(booster, booster._ButtonBooster.boosterController);
        }

        var zone = manager._UpgradeZone;
        Assert.NotNull(zone);
        Assert.Equal(3, zone._ButtonsAssistent.Count);
        foreach (var card in zone._ButtonsAssistent)
        {
            Assert.Same(zone, card.upgradeZone);
        }
        Assert.Same(zone, zone._ButtonAssistantCatch.upgradeZone);
        Assert.Same(zone, zone._capacity.upgradeZone);
        Assert.Same(zone, zone._playerSpeed.upgradeZone);
        Assert.Same(zone, zone._beamRadius.upgradeZone);
        Assert.Same(zone, Runtime.FindObjectOfType<HirePad>()!.zone);

        var route = manager._Tutorial;
        Assert.NotNull(route);
        Assert.Same(manager._Tutorial1, route.trashGuide);
        Assert.NotNull(route.trashGuide);
    }
}
