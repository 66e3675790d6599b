using System.Numerics;

namespace Abductory.Engine.Physics;

/// <summary>
/// Two colliders in a fixed order. The ids are taken when each collider joined the world, so a collider that
/// leaves and comes back makes a new pair (its old one exits, the new one enters).
/// </summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider a;
    public readonly Collider b;
    private readonly int idA;
    private readonly int idB;

    public ColliderPair(Collider x, Collider y)
    {
        if (x.pairId <= y.pairId)
        {
            a = x;
            b = y;
        }
        else
        {
            a = y;
            b = x;
        }
        idA = a.pairId;
        idB = b.pairId;
    }

    public bool Equals(ColliderPair other) => idA == other.idA && idB == other.idB;

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    public override int GetHashCode() => unchecked(idA * -1640531535 + idB);
}

/// <summary>A solid contact that began this step; the normal points from b toward a.</summary>
internal readonly struct ContactEvent
{
    public readonly ColliderPair pair;
    public readonly Vector3 normal;
    public readonly Vector3 point;

    public ContactEvent(ColliderPair pair, Vector3 normal, Vector3 point)
    {
        this.pair = pair;
        this.normal = normal;
        this.point = point;
    }
}
