using Abductory.Engine.Core;
using Abductory.Engine.Navigation;

namespace Abductory.Game.Production;

/// <summary>
/// Keeps a worker's body out of the other workers and the carrier. Navigation agents steer round the stations
/// only; after they have moved, each worker steps out of any body it overlaps on the ground (half the overlap
/// with another worker, the whole of it with the carrier) and never onto ground the navigation grid blocks.
/// The carrier itself slides round a worker's solid collider.
/// </summary>
public class WorkerSpacing : Component
{
    public float radius = 0.6f;
    public List<WorkerSpacing> others = new();
    public Transform? carrier;
    public float carrierRadius = 0.9f;

    protected override void LateUpdate()
    {
        var t = transform;
        var here = t.position;
        var push = Vector3.Zero;
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (other is null || ReferenceEquals(other, this) || !other.isActiveAndEnabled)
            {
                continue;
            }
            push += Away(here, other.transform.position, radius + other.radius, 0.5f, i);
        }
        if (carrier is not null && carrier.gameObject.activeInHierarchy)
        {
            push += Away(here, carrier.position, radius + carrierRadius, 1f, -1);
        }
        if (push == Vector3.Zero)
        {
            return;
        }
        var next = here + push;
        var grid = NavGrid.current;
        if (grid is not null && !grid.IsWalkable(next))
        {
            next = grid.IsWalkable(here) ? here : grid.ClosestWalkable(next);
        }
        if (next != here)
        {
            t.position = next;
        }
    }

    private static Vector3 Away(Vector3 here, Vector3 there, float minimum, float share, int salt)
    {
        var dx = here.X - there.X;
        var dz = here.Z - there.Z;
        var squared = dx * dx + dz * dz;
        if (squared >= minimum * minimum)
        {
            return Vector3.Zero;
        }
        var distance = MathF.Sqrt(squared);
        if (distance < 1e-4f)
        {
            // Standing on the very same spot: part them along a fixed direction that differs per pair.
            var a = salt * 2.3999631f;
            return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (minimum * share);
        }
        return new Vector3(dx, 0f, dz) / distance * ((minimum - distance) * share);
    }
}
