using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Abductory.Game.Layout;

namespace Abductory.Game.Scenes;

/// <summary>
/// Makes the level's buildings, machines and fences solid: each obstacle box of the art becomes a static
/// collider the walkers slide along and a footprint the navigation grid routes around.
/// </summary>
public static class LevelObstacles
{
    public const float CellSize = 1f;
    /// <summary>Wider than a human or a worker, so paths keep clear of walls and corners.</summary>
    public const float AgentRadius = 0.6f;

    // Monsters get a finer grid of their own: baked round a monster's body and half a cell more (a path may
    // cut across a free cell that far from its centre), with every station's ground as well as the machines.
    public const float MonsterCellSize = 0.5f;
    public const float MonsterBodyRadius = 1.4f;
    public const float MonsterRadius = MonsterBodyRadius + MonsterCellSize * 0.75f;

    // Rings and pad rims reach a little past the zone's radius.
    private const float RimMargin = 0.2f;

    /// <summary>Call after the art exists and before anything asks for a path.</summary>
    public static GameObject Build(LevelArtRefs art)
    {
        var root = GameObject.Create("Obstacles");
        var boxes = art.obstacles;
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            var go = GameObject.Create("Obstacle" + i, root.transform);
            go.layer = Layers.Default;
            go.transform.position = box.center;
            var solid = go.AddComponent<BoxCollider>();
            solid.size = box.size;
            var marker = go.AddComponent<NavObstacleMarker>();
            marker.size = box.size;
        }
        NavGrid.BakeFromScene(LevelLayout.GroundMin, LevelLayout.GroundMax, CellSize, AgentRadius);
        return root;
    }

    /// <summary>
    /// The grid monsters walk on: the level's obstacles plus the ground of every station (conveyors with their
    /// pads and pallets, builder, trash, shop and booster pads, assistant station, metal-part area), which the
    /// carrier and the workers must be free to step onto and so are no obstacles on the common grid.
    /// </summary>
    public static NavGrid BakeMonsterGrid(LevelArtRefs art)
    {
        var obstacles = new List<NavObstacle>(art.obstacles.Count + 32);
        for (var i = 0; i < art.obstacles.Count; i++)
        {
            var box = art.obstacles[i];
            obstacles.Add(Footprint(new Vector2(box.center.X, box.center.Z), new Vector2(box.size.X, box.size.Z)));
        }
        for (var n = 1; n <= 3; n++)
        {
            var conveyor = art.Conveyor(n);
            var input = Flat(conveyor.inputZone.root.transform.position);
            var output = Flat(conveyor.outputZone.root.transform.position);
            var reach = conveyor.inputZone.radius + RimMargin;
            // Belt, plinth and pads in one strip; the pallets stand south of the belt.
            var west = MathF.Min(input.X, output.X) - reach;
            var east = MathF.Max(input.X, output.X) + reach;
            var south = MathF.Min(input.Y, output.Y) - MathF.Max(reach, 3.5f);
            var north = MathF.Max(input.Y, output.Y) + reach;
            obstacles.Add(Footprint(new Vector2((west + east) * 0.5f, (south + north) * 0.5f), new Vector2(east - west, north - south)));
        }
        // The builder's round plinth, and the zones in front of it.
        obstacles.Add(Footprint(Flat(art.builder.root.transform.position), new Vector2(11f + RimMargin * 2f)));
        Pad(obstacles, art.builder.bodyZone);
        Pad(obstacles, art.builder.headZone);
        Pad(obstacles, art.builder.metalZone);
        Pad(obstacles, art.trash);
        obstacles.Add(Footprint(Flat(art.trash.root.transform.position) + new Vector2(3.6f, 0f), new Vector2(3.1f + RimMargin * 2f, 3.9f + RimMargin * 2f)));
        Pad(obstacles, art.upgradePad);
        Pad(obstacles, art.boosterSpeed);
        Pad(obstacles, art.boosterCapacity);
        Pad(obstacles, art.boosterShield);
        Pad(obstacles, art.hirePad);
        obstacles.Add(Footprint(Flat(art.station.root.transform.position), new Vector2(8.9f + RimMargin * 2f)));
        Pad(obstacles, art.station.bodyZone);
        Pad(obstacles, art.station.headZone);
        Pad(obstacles, art.station.advertPad);
        obstacles.Add(Footprint(Flat(art.metal.container.transform.position), new Vector2(3.5f + RimMargin * 2f, 2.5f + RimMargin * 2f)));
        obstacles.Add(Footprint(Flat(art.metal.source.position), new Vector2(2.6f + RimMargin * 2f)));
        return NavGrid.Bake(LevelLayout.GroundMin, LevelLayout.GroundMax, MonsterCellSize, obstacles, MonsterRadius);
    }

    private static void Pad(List<NavObstacle> obstacles, ZoneArt zone) =>
        obstacles.Add(Footprint(Flat(zone.root.transform.position), new Vector2((zone.radius + RimMargin) * 2f)));

    private static NavObstacle Footprint(Vector2 centre, Vector2 size) => new(centre, size * 0.5f);

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);
}
