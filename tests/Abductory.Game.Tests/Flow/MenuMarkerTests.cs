/*
 * Checks how the main menu moves its saucer along ufoPoints when the saved level changes. Each
 * test goes through OpenMenu, which plants a save and loads scene 5, then compares the LastLevel
 * and LastPosition preferences and the saucer's place with the expected stop. Preferences carry
 * over between openings on one host, so a second opening continues from the stop reached before.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;

namespace Abductory.Game.Tests.Flow;

public sealed class MenuMarkerTests
{
    private static MainMenu OpenMenu(HeadlessHost host, int level)
    {
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = level);
        GameSetup.RegisterScenes();
        host.Load(5);
        return Runtime.FindObjectOfType<MainMenu>()!;
    }

    [Fact]
    public void A_new_level_flies_the_saucer_one_stop_and_the_same_level_again_does_not()
    {
        using var host = HeadlessHost.Start(seed: 41);
        var menu = OpenMenu(host, 2);
        Assert.Equal(2, PlayerPrefs.GetInt("LastLevel"));
        Assert.Equal(1, PlayerPrefs.GetInt("LastPosition"));
        // One frame into the flight from the old stop.
        Assert.Equal(menu.ufoPoints[0].position, menu.Ufo.position, new VectorTolerance(0.5f));
        // Exact on purpose: together with the tolerant check it shows that the saucer has left the
        // stop but is still near it.
        Assert.NotEqual(menu.ufoPoints[0].position, menu.Ufo.position);
        host.StepSeconds(1.2f);
        Assert.Equal(menu.ufoPoints[1].position, menu.Ufo.position, new VectorTolerance(1e-3f));

        menu = OpenMenu(host, 2);
        Assert.Equal(1, PlayerPrefs.GetInt("LastPosition"));
        // No tolerance here, since an unchanged level must start no flight at all.
        Assert.Equal(menu.ufoPoints[1].position, menu.Ufo.position);
        host.StepSeconds(1.2f);
        Assert.Equal(menu.ufoPoints[1].position, menu.Ufo.position);
    }

    [Fact]
    public void The_route_wraps_after_the_last_stop()
    {
        using var host = HeadlessHost.Start(seed: 42);
        var stops = OpenMenu(host, 1).ufoPoints.Count;
        var expected = 1;
        // With 5 stops, levels 2 to 7 expect stops 2, 3, 4, 0, 1, 2, so the wrap is crossed and
        // followed by further moves.
        for (var level = 2; level <= stops + 2; level++)
        {
            var menu = OpenMenu(host, level);
            expected = (expected + 1) % stops;
            Assert.Equal(expected, PlayerPrefs.GetInt("LastPosition"));
            host.StepSeconds(1.2f);
            Assert.Equal(menu.ufoPoints[expected].position, menu.Ufo.position, new VectorTolerance(1e-3f));
        }
    }

    [Fact]
    public void A_stored_stop_past_the_end_of_the_map_starts_from_the_first()
    {
        using var host = HeadlessHost.Start(seed: 43);
        PlayerPrefs.SetInt("LastPosition", 40);
        var menu = OpenMenu(host, 3);
        // The stored 40 is taken as stop 0, and the new level then advances it to 1.
        Assert.Equal(1, PlayerPrefs.GetInt("LastPosition"));
        Assert.Equal("3", menu.currentTextLevel.text);
        Assert.Equal(3, menu.CurrentLevel);
    }

    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;

        public VectorTolerance(float tolerance) => this.tolerance = tolerance;

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance is not transitive, so only a constant hash agrees with
        /// Equals for all vectors.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
