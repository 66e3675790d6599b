using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Rendering;

/// <summary>
/// The six planes of a perspective view, normals pointing inwards. A shape is only skipped when it lies wholly
/// outside one plane, so anything that could touch the screen is kept.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 near;
    private readonly Vector4 far;
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 top;
    private readonly Vector4 bottom;

    /// <param name="verticalFov">Full vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float verticalFov, float aspect, float nearClip, float farClip)
    {
        forward = Vector3.Normalize(forward);
        // Only the view direction is trusted: the sides come from an up made square to it, as a look-at does.
        var side = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, side);
        var tanV = MathF.Tan(verticalFov * Rotation.Deg2Rad * 0.5f);
        var tanH = tanV * aspect;
        near = Plane(forward, eye + forward * nearClip);
        far = Plane(-forward, eye + forward * farClip);
        left = Plane(forward * tanH + side, eye);
        right = Plane(forward * tanH - side, eye);
        top = Plane(forward * tanV - up, eye);
        bottom = Plane(forward * tanV + up, eye);
    }

    public static ViewFrustum Of(Camera camera, float aspect)
    {
        var t = camera.transform;
        var nearClip = MathF.Max(camera.nearClipPlane, 0.01f);
        return new ViewFrustum(t.position, t.forward, t.up, Mathf.Clamp(camera.fieldOfView, 1f, 179f), aspect, nearClip,
            MathF.Max(camera.farClipPlane, nearClip + 1f));
    }

    private static Vector4 Plane(Vector3 inward, Vector3 through)
    {
        var n = Vector3.Normalize(inward);
        return new Vector4(n, -Vector3.Dot(n, through));
    }

    /// <summary>Whether a sphere may show.</summary>
    public bool IntersectsSphere(Vector3 centre, float radius) =>
        Inside(near, centre, radius) && Inside(far, centre, radius) && Inside(left, centre, radius)
        && Inside(right, centre, radius) && Inside(top, centre, radius) && Inside(bottom, centre, radius);

    /// <summary>Whether a box given in an object's own frame (centre and half sizes) may show once placed by <paramref name="world"/>.</summary>
    public bool IntersectsBox(in Matrix4x4 world, Vector3 localCentre, Vector3 localExtents)
    {
        var centre = Vector3.Transform(localCentre, world);
        var x = new Vector3(world.M11, world.M12, world.M13) * localExtents.X;
        var y = new Vector3(world.M21, world.M22, world.M23) * localExtents.Y;
        var z = new Vector3(world.M31, world.M32, world.M33) * localExtents.Z;
        return InsideBox(near, centre, x, y, z) && InsideBox(far, centre, x, y, z) && InsideBox(left, centre, x, y, z)
               && InsideBox(right, centre, x, y, z) && InsideBox(top, centre, x, y, z) && InsideBox(bottom, centre, x, y, z);
    }

    private static bool Inside(Vector4 plane, Vector3 centre, float radius) =>
        Vector3.Dot(plane.AsVector3(), centre) + plane.W >= -radius;

    private static bool InsideBox(Vector4 plane, Vector3 centre, Vector3 x, Vector3 y, Vector3 z)
    {
        var n = plane.AsVector3();
        var reach = MathF.Abs(Vector3.Dot(n, x)) + MathF.Abs(Vector3.Dot(n, y)) + MathF.Abs(Vector3.Dot(n, z));
        return Vector3.Dot(n, centre) + plane.W >= -reach;
    }
}
