/*
 * Turns a box given in local space into a world shape of centre, rotation and half extents, and
 * each setter marks that shape dirty.
 */
using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 localCenter;
    private Vector3 localSize = Vector3.One;

    public Vector3 center
    {
        get => localCenter;
        set
        {
            localCenter = value;
            MarkShapeDirty();
        }
    }

    public Vector3 size
    {
        get => localSize;
        set
        {
            localSize = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        // Mirrored scales count as positive: size 2 at scale -3 gives a half extent of 3.
        var scale = Vector3.Abs(t.lossyScale);
        return WorldShape.Box(t.TransformPoint(localCenter), t.rotation, localSize * scale * 0.5f);
    }
}
