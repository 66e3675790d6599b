/*
 * Starts level 1 from a planted save with a fixed seed, runs two simulated seconds, then checks
 * that nothing threw and that population, walking speed and carrying capacity match expectations.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Scenes;

namespace Abductory.Game.Tests.Production;

public class SmokeTests
{
    [Fact]
    public void LevelRunsWithPopulation()
    {
        using var host = HeadlessHost.Start(seed: 1);
        var level = ProductionKit.OpenLevel(host);
        host.StepSeconds(2f);
        Assert.Equal(0, Runtime.ExceptionCount);
        Assert.Equal(ProductionBuilder.HumanCount, ProductionKit.LiveHumans());
        Assert.Equal(8f, level.carrier.wController.speed);
        Assert.Equal(5, level.carrier.maxPickUpCount);
    }
}
