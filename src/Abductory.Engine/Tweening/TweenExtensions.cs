/*
 * Starts tweens on transforms, cameras and materials and returns the handle used to tune or stop
 * them. Transform and camera shortcuts go through Vector or Turn, which check that the target
 * exists; the material ones do their own null check. Each path takes a state from
 * TweenSystem.Begin, writes the end value into it and wraps it in a Tween. The channel passed to
 * Begin is part of the key that decides which running tween the new one replaces.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Engine.Tweening;

/// <summary>The familiar tween shortcuts on transforms, cameras and materials.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// DOLocalMove and DOMoveY use this same position channel, so on one transform their keys are
    /// equal and only the kind tells them apart.
    /// </summary>
    public static Tween DOMove(this Transform transform, Vector3 to, float duration) =>
        Vector(transform, TweenSystem.PositionChannel, TweenKind.Position, to, duration);

    public static Tween DOLocalMove(this Transform transform, Vector3 to, float duration) =>
        Vector(transform, TweenSystem.PositionChannel, TweenKind.LocalPosition, to, duration);

    /// <summary>Moves only the world height.</summary>
    public static Tween DOMoveY(this Transform transform, float to, float duration) =>
        Vector(transform, TweenSystem.PositionChannel, TweenKind.PositionY, new Vector3(to, 0f, 0f), duration);

    /// <summary>Turns the shortest way from the current rotation to the Euler angles (degrees).</summary>
    public static Tween DORotate(this Transform transform, Vector3 eulerTo, float duration) =>
        Turn(transform, TweenKind.Rotation, Rotation.Euler(eulerTo), duration);

    public static Tween DOLocalRotate(this Transform transform, Vector3 eulerTo, float duration) =>
        Turn(transform, TweenKind.LocalRotation, Rotation.Euler(eulerTo), duration);

    /// <summary>
    /// The end rotation is brought to unit length first: (0, 0, 0, 2) becomes (0, 0, 0, 1).
    /// </summary>
    public static Tween DORotateQuaternion(this Transform transform, Quaternion to, float duration) =>
        Turn(transform, TweenKind.Rotation, Quaternion.Normalize(to), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DOScale(this Transform transform, Vector3 to, float duration) =>
        Vector(transform, TweenSystem.ScaleChannel, TweenKind.Scale, to, duration);

    /// <summary>
    /// One number fills all three axes, so 2 scales to (2, 2, 2).
    /// </summary>
    public static Tween DOScale(this Transform transform, float to, float duration) =>
        Vector(transform, TweenSystem.ScaleChannel, TweenKind.Scale, new Vector3(to), duration);

    /// <summary>
    /// The angle travels in X alone; Y and Z are filler.
    /// </summary>
    public static Tween DOFieldOfView(this Camera camera, float to, float duration) =>
        Vector(camera, TweenSystem.FieldOfViewChannel, TweenKind.FieldOfView, new Vector3(to, 0f, 0f), duration);

    /// <summary>Tweens a named float parameter; each parameter name is its own channel.</summary>
    public static Tween DOFloat(this Material material, float to, string property, float duration)
    {
        if (material is null || string.IsNullOrEmpty(property))
        {
            Log.Warning("DOFloat skipped: no material or no property name.");
            // The default handle is inert: calls chained on it do nothing, so an OnComplete
            // callback given to it never runs.
            return default;
        }
        var s = Runtime.System<TweenSystem>().Begin(material, TweenSystem.MaterialFloatChannel, property,
            TweenKind.MaterialFloat, duration);
        s.to = new Vector4(to, 0f, 0f, 0f);
        return new Tween(s);
    }

    public static Tween DOColor(this Material material, Color to, float duration)
    {
        if (material is null)
        {
            Log.Warning("DOColor skipped: no material.");
            return default;
        }
        // A null property gives the material a single colour key, separate from its float
        // parameters.
        var s = Runtime.System<TweenSystem>().Begin(material, TweenSystem.MaterialColorChannel, null,
            TweenKind.MaterialColor, duration);
        s.to = new Vector4(to.r, to.g, to.b, to.a);
        return new Tween(s);
    }

    /// <summary>Ends every tween on this transform; with <paramref name="complete"/> each jumps to its end.</summary>
    public static void DOKill(this Transform transform, bool complete = false) => TweenSystem.Kill(transform, complete);

    /// <summary>
    /// A missing target gives an inert handle without a log line, unlike the material shortcuts,
    /// which warn.
    /// </summary>
    private static Tween Vector(Component target, int channel, TweenKind kind, Vector3 to, float duration)
    {
        if (!Component.Exists(target))
        {
            return default;
        }
        var s = Runtime.System<TweenSystem>().Begin(target, channel, null, kind, duration);
        s.to = TweenSystem.Widen(to);
        return new Tween(s);
    }

    private static Tween Turn(Transform target, TweenKind kind, Quaternion to, float duration)
    {
        if (!Component.Exists(target))
        {
            return default;
        }
        var s = Runtime.System<TweenSystem>().Begin(target, TweenSystem.RotationChannel, null, kind, duration);
        // Rotations are kept as a quaternion in toRotation; the Vector4 in to is not set here.
        s.toRotation = to;
        return new Tween(s);
    }
}
