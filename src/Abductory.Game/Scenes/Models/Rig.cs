using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>Proportions of a two-armed figure; heights are measured from the feet, widths are half-widths.</summary>
public struct RigSize
{
    public float hip;
    public float hipWidth;
    public float shoulder;
    public float shoulderWidth;
    public float neck;
    public float upperArm;
    public float lowerArm;
    public bool legs;
}

/// <summary>Builds the pivot skeleton every figure shares, so one pose component moves them all.</summary>
public static class Rig
{
    /// <summary>A "Model" node under <paramref name="parent"/> with hips, head, arms and (optionally) legs.</summary>
    public static PoseLimbs Build(Transform parent, in RigSize s)
    {
        var root = ArtKit.Node("Model", parent, Vector3.Zero);
        var body = ArtKit.Node("Body", root, new Vector3(0f, s.hip, 0f));
        var limbs = new PoseLimbs
        {
            root = root,
            body = body,
            head = ArtKit.Node("Head", body, new Vector3(0f, s.neck, 0f)),
            leftArm = Limb("ArmL", body, new Vector3(-s.shoulderWidth, s.shoulder, 0f), s.upperArm, s.lowerArm),
            rightArm = Limb("ArmR", body, new Vector3(s.shoulderWidth, s.shoulder, 0f), s.upperArm, s.lowerArm),
        };
        if (s.legs)
        {
            limbs.leftLeg = Limb("LegL", body, new Vector3(-s.hipWidth, 0f, 0f), s.hip * 0.5f, s.hip * 0.5f);
            limbs.rightLeg = Limb("LegR", body, new Vector3(s.hipWidth, 0f, 0f), s.hip * 0.5f, s.hip * 0.5f);
        }
        return limbs;
    }

    private static LimbHandles Limb(string name, Transform parent, Vector3 at, float upper, float lower)
    {
        var u = ArtKit.Node(name, parent, at);
        var l = ArtKit.Node(name + "Lower", u, new Vector3(0f, -upper, 0f));
        var h = ArtKit.Node(name + "End", l, new Vector3(0f, -lower, 0f));
        return new LimbHandles { upper = u, lower = l, hand = h };
    }

    /// <summary>Hangs a rounded segment from a pivot down to the next one.</summary>
    public static void Segment(Transform pivot, float length, float thickness, Material material)
    {
        ArtKit.Capsule("Mesh", pivot, new Vector3(0f, -length * 0.5f, 0f),
            new Vector3(thickness, MathF.Max(length, thickness) * 0.5f, thickness), material);
    }

    /// <summary>Upper and lower segment of a limb, plus an end piece (hand, fist, boot) when given.</summary>
    public static void Dress(LimbHandles limb, float thickness, Material material, Material? end, Vector3 endScale)
    {
        Segment(limb.upper, limb.lower.localPosition.Y * -1f, thickness, material);
        Segment(limb.lower, limb.hand.localPosition.Y * -1f, thickness * 0.9f, material);
        if (end is not null)
        {
            ArtKit.Part("End", limb.hand, PrimitiveShape.Sphere, Vector3.Zero, endScale, end);
        }
    }
}
