using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Animation;

/// <summary>
/// Bends a two-bone limb (upper, lower, end) so its end reaches toward <see cref="target"/>. Runs after
/// animation, in LateUpdate, while the component is enabled and every bone and the target are set.
/// </summary>
public sealed class LimbIK : Component
{
    private const float Epsilon = 1e-5f;

    public Transform? target;
    public Transform? upper;
    public Transform? lower;
    public Transform? end;

    /// <summary>Which way the middle joint bends, in this object's space (elbows point down and back).</summary>
    public Vector3 bendHint = new(0f, -1f, -0.5f);

    protected internal override void LateUpdate()
    {
        if (target is null || upper is null || lower is null || end is null)
        {
            return;
        }
        if (!Exists(target) || !Exists(upper) || !Exists(lower) || !Exists(end))
        {
            return;
        }
        Solve(upper, lower, end, target.position);
    }

    private void Solve(Transform upperBone, Transform lowerBone, Transform endBone, Vector3 goal)
    {
        var root = upperBone.position;
        var upperLength = Vector3.Distance(root, lowerBone.position);
        var lowerLength = Vector3.Distance(lowerBone.position, endBone.position);
        var toGoal = goal - root;
        var goalDistance = toGoal.Length();
        if (upperLength < Epsilon || lowerLength < Epsilon || goalDistance < Epsilon)
        {
            return;
        }
        var axis = toGoal / goalDistance;
        var reach = Mathf.Clamp(goalDistance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);

        var bend = Perpendicular(transform.TransformDirection(bendHint), axis);
        if (bend.LengthSquared() < Epsilon)
        {
            bend = Perpendicular(lowerBone.position - root, axis);
        }
        if (bend.LengthSquared() < Epsilon)
        {
            bend = Perpendicular(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis);
        }
        bend = Vector3.Normalize(bend);

        // Law of cosines gives the angle at the root between the goal line and the upper bone.
        var cos = Mathf.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        var sin = MathF.Sqrt(1f - cos * cos);
        var joint = root + (axis * cos + bend * sin) * upperLength;

        upperBone.rotation = FromTo(lowerBone.position - root, joint - root) * upperBone.rotation;
        var jointNow = lowerBone.position;
        lowerBone.rotation = FromTo(endBone.position - jointNow, root + axis * reach - jointNow) * lowerBone.rotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Epsilon * Epsilon || to.LengthSquared() < Epsilon * Epsilon)
        {
            return Quaternion.Identity;
        }
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot < -0.99999f)
        {
            var side = Vector3.Cross(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(side), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
