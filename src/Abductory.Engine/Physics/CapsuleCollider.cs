/*
 * Turns a local capsule into a world segment between two end-sphere centres plus a radius. Setters
 * mark the shape dirty, and ComputeShape derives it from the transform's scale, rotation and
 * position.
 */
using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="direction"/>: 0 = X, 1 = Y, 2 = Z); <see cref="height"/>
/// includes both rounded ends.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 localCenter;
    private float localRadius = 0.5f;
    private float localHeight = 2f;
    private int axis = 1;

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

    public float height
    {
        get => localHeight;
        set
        {
            localHeight = value;
            MarkShapeDirty();
        }
    }

    public int direction
    {
        get => axis;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warning($"CapsuleCollider on '{name}': direction {value} is not 0, 1 or 2; using 1 (Y).");
                value = 1;
            }
            axis = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        var along = AxisOf(s, axis);
        // A capsule's cross-section stays round, so the larger of the two scales across the axis
        // sets the radius. With axis Y and scale (1, 2, 3), radius 0.5 becomes 1.5.
        var across = axis switch
        {
            0 => MathF.Max(s.Y, s.Z),
            2 => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        var worldRadius = localRadius * across;
        // Height includes the round ends, so the radius comes off each half: height 2 and radius
        // 0.5 at scale 1 leave 0.5 either side of the centre. If the radius exceeds half the
        // height this clamps to 0 and the shape becomes a sphere.
        var halfSegment = MathF.Max(localHeight * along * 0.5f - worldRadius, 0f);
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 2 ? Vector3.UnitZ : Vector3.UnitY;
        var worldAxis = Vector3.Transform(localAxis, t.rotation);
        var c = t.TransformPoint(localCenter);
        return WorldShape.Capsule(c - worldAxis * halfSegment, c + worldAxis * halfSegment, worldRadius);
    }
}
