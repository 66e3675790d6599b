using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the next physics step: velocity changes by force × step ÷ mass.</summary>
    Force,
    /// <summary>A kick: velocity changes by force ÷ mass at once.</summary>
    Impulse,
    /// <summary>Velocity changes by the vector at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration over the next physics step: velocity changes by vector × step.</summary>
    Acceleration,
}

/// <summary>
/// A body moved by the physics step: gravity, forces, drag, and rest on the ground and on solid colliders that
/// no dynamic body carries. It does not rotate and dynamic bodies pass through each other.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    /// <summary>Moved only by code; the physics leaves it in place and it blocks dynamic bodies.</summary>
    public bool isKinematic;
    public Vector3 velocity;
    /// <summary>Share of the velocity lost per second.</summary>
    public float drag;
    /// <summary>Tangential speed lost per unit of speed stopped by a contact.</summary>
    public float friction = 0.6f;

    internal Vector3 pendingAcceleration;
    /// <summary>Velocity of the last step before contacts stopped it: what a collision reports.</summary>
    internal Vector3 impactVelocity;
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal Collider?[]? ownColliders;
    internal int ownColliderCount;
    internal int ownColliderStamp;
    internal BodyRest? rest;

    /// <summary>The last step left the body as it was, and nothing it met has changed since.</summary>
    internal bool IsResting => rest is { active: true };
    private bool warnedMass;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            Log.Warning($"Rigidbody on '{name}': ignored a force that is not a finite number ({force}).");
            return;
        }
        if (isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Impulse:
                velocity += force / SafeMass;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            default:
                pendingAcceleration += force / SafeMass;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddForce(new Vector3(x, y, z), mode);

    internal float SafeMass
    {
        get
        {
            if (mass > 0f && float.IsFinite(mass))
            {
                return mass;
            }
            if (!warnedMass)
            {
                warnedMass = true;
                Log.Warning($"Rigidbody on '{name}': mass {mass} is not positive; using 1.");
            }
            return 1f;
        }
    }

    protected internal override void OnEnable() => Runtime.System<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);
}
