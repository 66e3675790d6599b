/*
 * Builds the bullet as one capsule with a cone trailing behind it, and returns that capsule as
 * both root and renderer.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>A defender's bullet: a short glowing slug pointing along its forward axis.</summary>
public static class BulletModel
{
    public static BulletHandles Build(Transform parent)
    {
        var r = ArtKit.Capsule("BulletModel", parent, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), ArtKit.Unlit("#FFC83D"),
            new Vector3(90f, 0f, 0f));
        // Placed in the capsule's scaled space, so -1.6 along its Y is only about 0.35 units
        // behind the slug.
        ArtKit.Part("Trail", r.transform, PrimitiveShape.Cone, new Vector3(0f, -1.6f, 0f), new Vector3(0.8f, 2.2f, 0.8f), ArtKit.Glow("#FF7A1A", 0.5f), new Vector3(180f, 0f, 0f));
        return new BulletHandles { root = r.gameObject, renderer = r };
    }
}
