using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Abductory.Game.Production;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Game.Autoplay;

/// <summary>
/// Turns the autopilot's goal into a stick: a route on the level's walkable grid, eased in at the end, with a
/// sidestep when the carrier stands stuck.
/// </summary>
internal sealed class AutopilotSteering
{
    private const float ArriveRadius = 0.7f;
    private const float CornerRadius = 0.6f;
    private const float ReplanSeconds = 1f;
    private const float StuckSeconds = 2.5f;
    private const float SidestepSeconds = 0.8f;

    private readonly List<Vector3> path = new(32);
    private int pathIndex;
    private Vector3 plannedGoal;
    private float replanTimer;
    private float stuckTimer;
    private Vector3 lastPosition;
    private float sidestepTimer;
    private Vector2 sidestep;

    /// <summary>A new scene: the old route leads nowhere.</summary>
    public void ForgetRoute() => path.Clear();

    /// <summary>The stick that takes the carrier one frame further towards the goal; zero once it has arrived.</summary>
    public Vector2 Steer(PlayerController carrier, Vector3 goal)
    {
        var position = carrier.transform.position;
        var toGoal = Flat(goal - position);
        if (toGoal.Length() < ArriveRadius)
        {
            stuckTimer = 0f;
            return Vector2.Zero;
        }
        if (sidestepTimer > 0f)
        {
            sidestepTimer -= Time.deltaTime;
            return StickFor(carrier, sidestep);
        }
        var aim = NextCorner(position, goal);
        var toAim = Flat(aim - position);
        var distance = toAim.Length();
        var direction = distance > 1e-4f ? toAim / distance : Vector2.Zero;
        // Ease in over the last couple of units so the carrier stops inside small zones.
        var last = pathIndex >= path.Count - 1;
        var throttle = last ? Math.Clamp(distance / 2f, 0.35f, 1f) : 1f;
        var stick = StickFor(carrier, direction * throttle);

        var moved = Flat(position - lastPosition).Length();
        lastPosition = position;
        stuckTimer = moved < 0.02f ? stuckTimer + Time.deltaTime : 0f;
        if (stuckTimer > StuckSeconds)
        {
            stuckTimer = 0f;
            replanTimer = 0f;
            sidestepTimer = SidestepSeconds;
            sidestep = new Vector2(-direction.Y, direction.X) * (Random.Range(0, 2) == 0 ? 1f : -1f);
        }
        return stick;
    }

    // The next corner of a route planned on the level's walkable grid (straight on when there is none).
    private Vector3 NextCorner(Vector3 position, Vector3 goal)
    {
        var grid = NavGrid.current;
        if (grid is null)
        {
            path.Clear();
            return goal;
        }
        replanTimer -= Time.deltaTime;
        if (path.Count == 0 || replanTimer <= 0f || Flat(goal - plannedGoal).LengthSquared() > 0.01f)
        {
            plannedGoal = goal;
            replanTimer = ReplanSeconds;
            pathIndex = 1;
            if (!grid.FindPath(position, goal, path))
            {
                path.Clear();
                return goal;
            }
        }
        while (pathIndex < path.Count - 1 && Flat(path[pathIndex] - position).Length() < CornerRadius)
        {
            pathIndex++;
        }
        return pathIndex < path.Count ? path[pathIndex] : goal;
    }

    private static Vector2 StickFor(PlayerController carrier, Vector2 worldDirection)
    {
        // The walker reads its axes along world X and Z, or along a view's yaw when it has one.
        var view = carrier.wController?.viewRelative;
        if (view is null)
        {
            return worldDirection;
        }
        var forward = Flat(view.forward);
        if (forward.LengthSquared() < 1e-8f)
        {
            return worldDirection;
        }
        forward = Vector2.Normalize(forward);
        var right = new Vector2(forward.Y, -forward.X);
        return new Vector2(Vector2.Dot(worldDirection, right), Vector2.Dot(worldDirection, forward));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
