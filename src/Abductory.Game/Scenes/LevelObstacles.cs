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
}
