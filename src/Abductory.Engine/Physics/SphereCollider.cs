/*
 * Turns a local centre and radius into a world capsule whose two ends coincide; both setters call
 * MarkShapeDirty after storing the new value.
 */
using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>A ball; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 localCenter;
    private float localRadius = 0.5f;

    public Vector3 center
    {
        get => localCenter;
        set
        {
            localCenter = value;
            MarkShapeDirty();
        }
    }

    public float radius
    {
        get => localRadius;
        set
        {
            localRadius = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = t.lossyScale;
        // Absolute values keep a mirrored scale from shrinking the ball: radius 0.5 under scale
        // (2, 1, -3) gives 1.5.
        var worldRadius = localRadius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        var c = t.TransformPoint(localCenter);
        return WorldShape.Capsule(c, c, worldRadius);
    }
}
