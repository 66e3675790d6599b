using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Presentation;

/// <summary>
/// Keeps a small figure standing up on screen. Under the steep follow camera, upright people near the screen's
/// sides look tipped over and those near its bottom are seen from above, as if lying on the grass; this tilts
/// the figure's model into the plane the camera sees straight, and part way toward facing the camera.
/// Only the drawn model turns; the object, its collider and its heading stay as they are.
/// </summary>
public class ScreenUpright : Component
{
    /// <summary>0 keeps the figure vertical in the world; 1 turns it flat toward the camera like a card.</summary>
    public float faceCamera = 0.5f;
    /// <summary>The height on the figure the camera is aimed at when working out the tilt.</summary>
    public float aimHeight = 1f;

    // What the last tilt was worked out from: a figure standing still under a still camera keeps its tilt. The
    // point and the parent's turn are kept too, so a copy made by Instantiate elsewhere works out its own.
    private Camera? tiltCamera;
    private Vector3 tiltPoint;
    private Quaternion tiltParentRotation;
    private int tiltCameraVersion;
    private int tiltVersion;
    private float tiltFaceCamera;

    protected override void LateUpdate()
    {
        var parent = transform.parent;
        var camera = Camera.main;
        if (parent is null || camera is null)
        {
            tiltCamera = null;
            return;
        }
        var eye = camera.transform;
        var parentRotation = parent.rotation;
        var point = transform.position + new Vector3(0f, aimHeight, 0f);
        if (ReferenceEquals(camera, tiltCamera) && eye.version == tiltCameraVersion && transform.version == tiltVersion
            && faceCamera == tiltFaceCamera && Same(point, tiltPoint) && Same(parentRotation, tiltParentRotation))
        {
            return;
        }
        var fix = Tilt(eye.position, eye.up, point, faceCamera);
        transform.localRotation = Quaternion.Inverse(parentRotation) * fix * parentRotation;
        tiltCamera = camera;
        tiltCameraVersion = eye.version;
        tiltVersion = transform.version;
        tiltFaceCamera = faceCamera;
        tiltPoint = point;
        tiltParentRotation = parentRotation;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    /// <summary>The world rotation that takes straight up to the up a figure at <paramref name="point"/> should have.</summary>
    public static Quaternion Tilt(Vector3 cameraPosition, Vector3 cameraUp, Vector3 point, float faceCamera)
    {
        var view = point - cameraPosition;
        if (view.LengthSquared() < 1e-6f)
        {
            return Quaternion.Identity;
        }
        view = Vector3.Normalize(view);
        // Straight up, less its part across the plane of the view ray and the camera's up: upright on screen.
        var across = Vector3.Cross(view, cameraUp);
        var up = Vector3.UnitY;
        if (across.LengthSquared() > 1e-8f)
        {
            across = Vector3.Normalize(across);
            up -= Vector3.Dot(up, across) * across;
        }
        up -= faceCamera * Vector3.Dot(up, view) * view;
        if (up.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }
        up = Vector3.Normalize(up);
        var axis = Vector3.Cross(Vector3.UnitY, up);
        var sin = axis.Length();
        if (sin < 1e-6f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, Vector3.Dot(Vector3.UnitY, up)));
    }
}
