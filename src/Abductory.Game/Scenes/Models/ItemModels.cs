using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>
/// Carried items. Stacks grow along an item's local Z, so every item lies with its bottom on z = 0 and is
/// <see cref="ItemHandles.upPoint"/> thick along Z.
/// </summary>
public static class ItemModels
{
    /// <summary>A small human curled up on its back, with the same outfits as a walking one (all off).</summary>
    public static ItemHandles CapturedHuman(Transform parent)
    {
        const float thick = 0.5f;
        var root = ArtKit.Node("CapturedHumanModel", parent, Vector3.Zero);
        var skin = ArtKit.Lit("#F2C6A0");
        var trousers = ArtKit.Lit("#34405C");
        // Lying along local Y (head at +Y), face towards +Z.
        ArtKit.Capsule("Hips", root, new Vector3(0f, -0.15f, thick * 0.5f), new Vector3(0.44f, 0.16f, 0.36f), trousers);
        ArtKit.Capsule("LegL", root, new Vector3(-0.12f, -0.42f, thick * 0.6f), new Vector3(0.17f, 0.2f, 0.17f), trousers, new Vector3(-30f, 0f, 0f));
        ArtKit.Capsule("LegR", root, new Vector3(0.12f, -0.42f, thick * 0.6f), new Vector3(0.17f, 0.2f, 0.17f), trousers, new Vector3(-30f, 0f, 0f));
        ArtKit.Part("Skull", root, PrimitiveShape.Sphere, new Vector3(0f, 0.48f, thick * 0.5f), new Vector3(0.34f, 0.34f, 0.34f), skin);
        ArtKit.Capsule("ArmL", root, new Vector3(-0.3f, 0.08f, thick * 0.6f), new Vector3(0.13f, 0.18f, 0.13f), skin, new Vector3(0f, 0f, -25f));
        ArtKit.Capsule("ArmR", root, new Vector3(0.3f, 0.08f, thick * 0.6f), new Vector3(0.13f, 0.18f, 0.13f), skin, new Vector3(0f, 0f, 25f));
        ArtKit.Capsule("Torso", root, new Vector3(0f, 0.12f, thick * 0.5f), new Vector3(0.44f, 0.24f, 0.34f), skin);
        var handles = new ItemHandles { root = root.gameObject, upPoint = thick };
        for (var i = 0; i < HumanModel.ClothCount; i++)
        {
            var outfit = GameObject.Create("Clothes" + i, root);
            ArtKit.Capsule("Shirt", outfit.transform, new Vector3(0f, 0.12f, thick * 0.5f), new Vector3(0.48f, 0.23f, 0.4f),
                ArtKit.Lit(HumanModel.Shirts[i]));
            outfit.SetActive(false);
            handles.clothes.Add(outfit);
        }
        return handles;
    }

    /// <summary>
    /// A bagged human: a tied brown sack lying flat, its neck along +X. Low and centred on its origin, so a pile
    /// of them sits square on a pad instead of towering and hanging over its edge.
    /// </summary>
    public static ItemHandles Sack(Transform parent)
    {
        const float thick = 0.5f;
        const float mid = thick * 0.5f;
        var root = ArtKit.Node("SackModel", parent, Vector3.Zero);
        var cloth = ArtKit.Lit("#B07A3E");
        ArtKit.Part("Bag", root, PrimitiveShape.Sphere, new Vector3(-0.12f, 0f, mid), new Vector3(1.05f, 0.95f, thick), cloth);
        ArtKit.Part("Neck", root, PrimitiveShape.Cone, new Vector3(0.46f, 0f, mid), new Vector3(0.3f, 0.28f, 0.3f), cloth, new Vector3(0f, 0f, 90f));
        ArtKit.Part("Tie", root, PrimitiveShape.Cylinder, new Vector3(0.43f, 0f, mid), new Vector3(0.22f, 0.08f, 0.22f), ArtKit.Lit("#D6403A"), new Vector3(0f, 0f, 90f));
        ArtKit.Part("Tuft", root, PrimitiveShape.Sphere, new Vector3(0.64f, 0f, mid), new Vector3(0.2f, 0.3f, 0.24f), cloth);
        ArtKit.Box("Patch", root, new Vector3(-0.28f, 0.12f, thick * 0.96f), new Vector3(0.28f, 0.28f, 0.04f), ArtKit.Lit("#8C5A28"), new Vector3(0f, 0f, 20f));
        return new ItemHandles { root = root.gameObject, upPoint = thick };
    }

    /// <summary>A body part: a fleshy limb with a bone end, lying along X.</summary>
    public static ItemHandles BodyPart(Transform parent)
    {
        const float thick = 0.36f;
        var root = ArtKit.Node("BodyPartModel", parent, Vector3.Zero);
        var flesh = ArtKit.Lit("#F08A7E");
        ArtKit.Capsule("Limb", root, new Vector3(0f, 0f, thick * 0.5f), new Vector3(thick, 0.45f, thick), flesh, new Vector3(0f, 0f, 90f));
        ArtKit.Part("Hand", root, PrimitiveShape.Sphere, new Vector3(0.5f, 0f, thick * 0.5f), new Vector3(0.3f, 0.3f, 0.26f), flesh);
        var bone = ArtKit.Lit("#FFF6E6");
        ArtKit.Part("Bone", root, PrimitiveShape.Cylinder, new Vector3(-0.5f, 0f, thick * 0.5f), new Vector3(0.12f, 0.2f, 0.12f), bone, new Vector3(0f, 0f, 90f));
        ArtKit.Part("Knob", root, PrimitiveShape.Sphere, new Vector3(-0.62f, 0f, thick * 0.5f), new Vector3(0.16f, 0.16f, 0.16f), bone);
        return new ItemHandles { root = root.gameObject, upPoint = thick };
    }

    /// <summary>A head: a pink brain with a groove down the middle.</summary>
    public static ItemHandles Brain(Transform parent)
    {
        const float size = 0.6f;
        var root = ArtKit.Node("BrainModel", parent, Vector3.Zero);
        var pink = ArtKit.Lit("#FF8FB8");
        var c = new Vector3(0f, size * 0.5f, size * 0.5f);
        ArtKit.Part("HalfL", root, PrimitiveShape.Sphere, c + new Vector3(-0.16f, 0f, 0f), new Vector3(0.36f, size, size * 1.1f), pink);
        ArtKit.Part("HalfR", root, PrimitiveShape.Sphere, c + new Vector3(0.16f, 0f, 0f), new Vector3(0.36f, size, size * 1.1f), pink);
        var fold = ArtKit.Lit("#E0668F");
        for (var i = 0; i < 3; i++)
        {
            var y = (i - 1) * 0.14f;
            ArtKit.Capsule("FoldL" + i, root, c + new Vector3(-0.2f, y, 0.02f), new Vector3(0.08f, 0.16f, 0.08f), fold, new Vector3(90f, 0f, 0f));
            ArtKit.Capsule("FoldR" + i, root, c + new Vector3(0.2f, y, 0.02f), new Vector3(0.08f, 0.16f, 0.08f), fold, new Vector3(90f, 0f, 0f));
        }
        return new ItemHandles { root = root.gameObject, upPoint = size };
    }

    /// <summary>A metal part: a grey plate with a bolt through it.</summary>
    public static ItemHandles MetalPart(Transform parent)
    {
        const float thick = 0.22f;
        var root = ArtKit.Node("MetalPartModel", parent, Vector3.Zero);
        ArtKit.Box("Plate", root, new Vector3(0f, 0f, 0.06f), new Vector3(0.8f, 0.6f, 0.12f), ArtKit.Lit("#9AA3AD"), new Vector3(0f, 0f, 12f));
        ArtKit.Part("Bolt", root, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.16f), new Vector3(0.22f, 0.12f, 0.22f), ArtKit.Lit("#5E6670"), new Vector3(90f, 0f, 0f));
        ArtKit.Part("Rivet", root, PrimitiveShape.Sphere, new Vector3(0.28f, 0.18f, 0.13f), new Vector3(0.08f, 0.08f, 0.06f), ArtKit.Lit("#5E6670"));
        ArtKit.Part("Rivet2", root, PrimitiveShape.Sphere, new Vector3(-0.28f, -0.18f, 0.13f), new Vector3(0.08f, 0.08f, 0.06f), ArtKit.Lit("#5E6670"));
        return new ItemHandles { root = root.gameObject, upPoint = thick };
    }
}
