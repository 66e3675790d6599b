using System.Numerics;
using Abductory.Engine;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

public sealed class DefenderTests
{
    [Fact]
    public void With_reload_one_and_the_player_alone_a_shot_comes_every_second_plus_a_frame()
    {
        using var host = HeadlessHost.Start(seed: 91);
        var go = DefenderKit.Keep(host, "Defender1");
        var soldier = go.GetComponent<HumanShoting>()!;
        soldier.reloadTime = 1f;
        DefenderKit.PlaceCarrier(go, 12f);

        // Frames of 1/64 s add up to exactly one second, so the count is not blurred by rounding.
        var shots = DefenderKit.ShotFrames(host, soldier.gunSpawnPos, 300, 1f / 64f);

        Assert.True(soldier.isPlayer);
        Assert.True(shots.Count >= 3, $"only {shots.Count} shots");
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.Equal(65, shots[i] - shots[i - 1]);
        }
    }
}
