/*
 * Builds the soldier in one pass: Rig.Build makes the joints, then body, head, arms and legs are
 * covered with parts hung on them, so the parts follow when a joint moves. The arms are posed once
 * and a rifle is added to the body. The returned handles give the caller the limbs, gun and
 * muzzle.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>A small soldier of the humans' base: helmet, uniform and a rifle held ready.</summary>
public static class DefenderModel
{
    public static DefenderHandles Build(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 0.78f,
            hipWidth = 0.15f,
            shoulder = 0.6f,
            shoulderWidth = 0.32f,
            neck = 0.72f,
            upperArm = 0.3f,
            lowerArm = 0.28f,
            legs = true,
        });
        var uniform = ArtKit.Lit("#4F8A3A");
        var dark = ArtKit.Lit("#2F5524");
        var skin = ArtKit.Lit("#E8B890");
        ArtKit.Capsule("Torso", limbs.body, new Vector3(0f, 0.36f, 0f), new Vector3(0.56f, 0.36f, 0.4f), uniform);
        ArtKit.Box("Vest", limbs.body, new Vector3(0f, 0.38f, 0.04f), new Vector3(0.5f, 0.42f, 0.42f), dark);
        HumanModel.Face(limbs.head, skin);
        ArtKit.Part("Helmet", limbs.head, PrimitiveShape.Dome, new Vector3(0f, 0.26f, 0f), new Vector3(0.52f, 0.4f, 0.52f), dark);
        Rig.Dress(limbs.leftArm, 0.15f, uniform, skin, new Vector3(0.15f, 0.15f, 0.15f));
        Rig.Dress(limbs.rightArm, 0.15f, uniform, skin, new Vector3(0.15f, 0.15f, 0.15f));
        // Relies on legs = true in the RigSize above; the leg fields are nullable.
        Rig.Dress(limbs.leftLeg!, 0.2f, dark, ArtKit.Lit("#2A2222"), new Vector3(0.2f, 0.12f, 0.3f));
        Rig.Dress(limbs.rightLeg!, 0.2f, dark, ArtKit.Lit("#2A2222"), new Vector3(0.2f, 0.12f, 0.3f));
        // Arms forward, holding the rifle.
        limbs.leftArm.upper.localRotation = Rotation.Euler(-70f, 20f, 0f);
        limbs.rightArm.upper.localRotation = Rotation.Euler(-60f, -10f, 0f);
        // Hangs on the body, not on a hand, so moving the arms leaves the rifle where it is.
        var gun = GameObject.Create("Rifle", limbs.body);
        gun.transform.localPosition = new Vector3(0.08f, 0.45f, 0.42f);
        ArtKit.Box("Stock", gun.transform, new Vector3(0f, 0f, -0.1f), new Vector3(0.1f, 0.14f, 0.4f), ArtKit.Lit("#6B4426"));
        ArtKit.Part("Barrel", gun.transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0.3f), new Vector3(0.06f, 0.5f, 0.06f), ArtKit.Lit("#30343C"), new Vector3(90f, 0f, 0f));
        // The barrel ends at 0.3 + 0.5 / 2 = 0.55, so this point sits just past it.
        var muzzle = ArtKit.Node("Muzzle", gun.transform, new Vector3(0f, 0.03f, 0.56f));
        // The root is the caller's own parent object, not a node made here.
        return new DefenderHandles { root = parent.gameObject, limbs = limbs, gun = gun, muzzle = muzzle };
    }
}
