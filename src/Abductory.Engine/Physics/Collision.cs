using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>What a collision callback receives. Reused by the physics step; do not keep it.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public required Collider collider;

    /// <summary>Roughly where the shapes touch.</summary>
    public Vector3 point;

    /// <summary>Points from the other collider toward the receiver.</summary>
    public Vector3 normal;

    /// <summary>The receiver's velocity minus the other's.</summary>
    public Vector3 relativeVelocity;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
