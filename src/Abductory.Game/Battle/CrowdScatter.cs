using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Game.Battle;

/// <summary>
/// Spreads the spawner's first crowd over the whole wander field, more of it in the east half and round the carrier's
/// spawn, so a level opens with humans in view instead of one knot of them far to the west. Runs once, right
/// after the spawner's own first frame and before the new humans plan their first walk.
/// </summary>
public class CrowdScatter : Component
{
    public required HumanSpawner spawner;
    public Vector2 min;
    public Vector2 max;

    /// <summary>Share of the crowd put in the east half of the field.</summary>
    public float eastShare = 0.7f;

    /// <summary>Nobody is put this close to <see cref="keepClear"/>, or the carrier would catch them on its first frame.</summary>
    public Vector3 keepClear;
    public float clearRadius;

    /// <summary>Share of the crowd put round <see cref="keepClear"/>, out to <see cref="nearRadius"/>, so the first view has some.</summary>
    public float nearShare = 0.25f;
    public float nearRadius = 24f;

    protected override void Start()
    {
        if (spawner is null)
        {
            Log.Warning("CrowdScatter has no spawner; the first crowd stays where it was made.");
            return;
        }
        var grid = NavGrid.current;
        var midX = (min.X + max.X) * 0.5f;
        var crowd = spawner.spawnedHumans;
        for (var i = 0; i < crowd.Count; i++)
        {
            var human = crowd[i];
            if (!GameObject.Exists(human))
            {
                continue;
            }
            var point = Pick(grid, midX, human.transform.position.Y);
            if (grid is not null)
            {
                point = grid.ClosestWalkable(point);
            }
            var agent = human.GetComponent<NavAgent>();
            if (agent is not null)
            {
                agent.Warp(point);
            }
            else
            {
                human.transform.position = point;
            }
        }
    }

    // A few tries for open ground away from the carrier; the last one is moved to the nearest open ground.
    private Vector3 Pick(NavGrid? grid, float midX, float y)
    {
        var point = Vector3.Zero;
        for (var tries = 0; tries < 8; tries++)
        {
            if (Random.value < nearShare)
            {
                var angle = Random.Range(0f, MathF.Tau);
                var r = Random.Range(clearRadius, nearRadius);
                point = new Vector3(Math.Clamp(keepClear.X + MathF.Cos(angle) * r, min.X, max.X), y,
                    Math.Clamp(keepClear.Z + MathF.Sin(angle) * r, min.Y, max.Y));
            }
            else
            {
                var x = Random.value < eastShare ? Random.Range(midX, max.X) : Random.Range(min.X, midX);
                point = new Vector3(x, y, Random.Range(min.Y, max.Y));
            }
            var dx = point.X - keepClear.X;
            var dz = point.Z - keepClear.Z;
            if (dx * dx + dz * dz >= clearRadius * clearRadius && (grid is null || grid.IsWalkable(point)))
            {
                break;
            }
        }
        return point;
    }
}
