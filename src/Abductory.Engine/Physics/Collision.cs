using System.Numerics;

namespace Abductory.Engine;

/// <summary>What a collision callback receives. Reused by the physics step; do not keep it.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}
