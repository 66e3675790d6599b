/*
 * Builds the turret as a fixed foot with a head on its own pivot, which carries the dome, shield,
 * barrels and muzzle, so turning the head aims them together. The destroyed flag is read only
 * while building: it picks darker colours, tilts the head and adds debris, so changing state later
 * takes another Build.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>A stand-alone gun of the base: a round armoured foot and a twin-barrelled head; scorched and broken when out of action.</summary>
public static class GunTurretModel
{
    /// <summary>
    /// Measured from the model's root with the head level; the tilt of a destroyed head moves its
    /// muzzle off this height.
    /// </summary>
    public const float MuzzleHeight = 2.5f;

    public static GunTurretHandles Build(Transform parent, bool destroyed)
    {
        var armour = ArtKit.Lit(destroyed ? "#4A4A4E" : "#6F7D5A");
        var dark = ArtKit.Lit(destroyed ? "#26262A" : "#3C4433");
        var steel = ArtKit.Lit(destroyed ? "#2E2E30" : "#30343C");
        var root = ArtKit.Node("GunTurretModel", parent, Vector3.Zero);
        ArtKit.Part("Foot", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(2.2f, 1.4f, 2.2f), armour);
        ArtKit.Part("FootRim", root, PrimitiveShape.Torus, new Vector3(0f, 1.4f, 0f), new Vector3(2.3f, 0.3f, 2.3f), dark);
        var head = ArtKit.Node("Head", root, new Vector3(0f, 1.55f, 0f));
        if (destroyed)
        {
            // Knocked askew with its barrels drooping.
            head.localRotation = Rotation.Euler(28f, 35f, 18f);
        }
        ArtKit.Part("Dome", head, PrimitiveShape.Dome, new Vector3(0f, 0f, -0.1f), new Vector3(1.7f, 1.3f, 1.9f), armour);
        ArtKit.Box("Shield", head, new Vector3(0f, 0.5f, 0.75f), new Vector3(1.6f, 0.9f, 0.2f), dark, new Vector3(-12f, 0f, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            // The head pivot is 1.55 up, so 2.5 - 1.55 = 0.95 puts the barrels at MuzzleHeight.
            // Change the Head node's height and each 1.55 here together.
            ArtKit.Part("Barrel" + (side < 0 ? "L" : "R"), head, PrimitiveShape.Cylinder, new Vector3(0.28f * side, MuzzleHeight - 1.55f, 1.5f),
                new Vector3(0.2f, 1.7f, 0.2f), steel, new Vector3(90f, 0f, 0f));
            ArtKit.Part("Tip" + (side < 0 ? "L" : "R"), head, PrimitiveShape.Cylinder, new Vector3(0.28f * side, MuzzleHeight - 1.55f, 2.3f),
                new Vector3(0.28f, 0.2f, 0.28f), dark, new Vector3(90f, 0f, 0f));
        }
        // Midway between the two barrels and 0.1 ahead of their tips, which end at 2.3 + 0.1 =
        // 2.4.
        var muzzle = ArtKit.Node("Muzzle", head, new Vector3(0f, MuzzleHeight - 1.55f, 2.5f));
        if (destroyed)
        {
            // The debris hangs on the root, so the head's tilt does not lift it off the ground.
            var soot = ArtKit.Lit("#1B1B1D");
            ArtKit.Part("Scorch", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(4.2f, 0.04f, 4.2f), soot);
            ArtKit.Box("Plate", root, new Vector3(1.6f, 0.12f, 0.9f), new Vector3(0.9f, 0.12f, 0.6f), armour, new Vector3(0f, 30f, 8f));
            ArtKit.Box("Plate2", root, new Vector3(-1.3f, 0.1f, -1.2f), new Vector3(0.6f, 0.1f, 0.7f), dark, new Vector3(0f, -20f, -6f));
        }
        return new GunTurretHandles { root = root.gameObject, head = head, muzzle = muzzle };
    }
}

public sealed class GunTurretHandles
{
    public required GameObject root;
    public required Transform head;
    public required Transform muzzle;
}
