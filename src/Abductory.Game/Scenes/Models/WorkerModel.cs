/*
 * Assembles a small alien worker from primitive shapes hung on the shared pivot skeleton.
 * Rig.Build has to run first, because the torso, face, cap and limb segments are parented to the
 * pivots it creates. The returned handles carry those pivots plus two empty anchor nodes.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>An assistant worker: a smaller cyan alien in an orange cap, on two legs.</summary>
public static class WorkerModel
{
    public static WorkerHandles Build(Transform parent)
    {
        // Shoulder and neck are offsets from the body node at hip height, so the head pivot ends
        // up 0.6 + 0.55 = 1.15 above the feet.
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 0.6f,
            hipWidth = 0.15f,
            shoulder = 0.45f,
            shoulderWidth = 0.28f,
            neck = 0.55f,
            upperArm = 0.26f,
            lowerArm = 0.24f,
            legs = true,
        });
        var skin = ArtKit.Lit("#3FD6C6");
        var dark = ArtKit.Lit("#1E8F86");
        var overall = ArtKit.Lit("#FF8A2A");
        ArtKit.Capsule("Torso", limbs.body, new Vector3(0f, 0.26f, 0f), new Vector3(0.48f, 0.3f, 0.38f), overall);
        ArtKit.Part("Skull", limbs.head, PrimitiveShape.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.62f, 0.54f, 0.56f), skin);
        var eye = ArtKit.Lit("#101018");
        ArtKit.Part("EyeL", limbs.head, PrimitiveShape.Sphere, new Vector3(-0.13f, 0.3f, 0.24f), new Vector3(0.16f, 0.22f, 0.1f), eye, new Vector3(0f, 0f, 25f));
        ArtKit.Part("EyeR", limbs.head, PrimitiveShape.Sphere, new Vector3(0.13f, 0.3f, 0.24f), new Vector3(0.16f, 0.22f, 0.1f), eye, new Vector3(0f, 0f, -25f));
        ArtKit.Part("Cap", limbs.head, PrimitiveShape.Dome, new Vector3(0f, 0.4f, 0f), new Vector3(0.6f, 0.36f, 0.6f), ArtKit.Lit("#FF8A2A"));
        ArtKit.Box("Peak", limbs.head, new Vector3(0f, 0.42f, 0.3f), new Vector3(0.4f, 0.04f, 0.24f), ArtKit.Lit("#FF8A2A"));
        ArtKit.Part("Antenna", limbs.head, PrimitiveShape.Sphere, new Vector3(0f, 0.78f, 0f), new Vector3(0.1f, 0.1f, 0.1f), ArtKit.Unlit("#FF4DA6"));
        ArtKit.Part("Stalk", limbs.head, PrimitiveShape.Cylinder, new Vector3(0f, 0.66f, 0f), new Vector3(0.03f, 0.2f, 0.03f), dark);
        Rig.Dress(limbs.leftArm, 0.12f, skin, dark, new Vector3(0.13f, 0.13f, 0.13f));
        Rig.Dress(limbs.rightArm, 0.12f, skin, dark, new Vector3(0.13f, 0.13f, 0.13f));
        // Relies on legs = true above: Rig.Build assigns the two legs only then.
        Rig.Dress(limbs.leftLeg!, 0.16f, overall, dark, new Vector3(0.17f, 0.1f, 0.26f));
        Rig.Dress(limbs.rightLeg!, 0.16f, overall, dark, new Vector3(0.17f, 0.1f, 0.26f));
        // Both anchors hang from the Model node, not the body, so moving the body pivot alone
        // leaves them in place. The counter's 2.2 clears the antenna, centred at 1.15 + 0.78 =
        // 1.93.
        return new WorkerHandles
        {
            root = parent.gameObject,
            limbs = limbs,
            pointCarrier = ArtKit.Node("PointCarrier", limbs.root, new Vector3(0f, 0.95f, 0.6f)),
            counterAnchor = ArtKit.Node("CounterAnchor", limbs.root, new Vector3(0f, 2.2f, 0f)),
        };
    }
}
