/*
 * Builds a person as two alternative bodies under one parent: a jointed walking model, active at
 * first, and a curled-up ball, hidden until the caller switches over. Build makes every outfit up
 * front as a shirt plus a hat, so changing clothes later only means toggling objects in the
 * returned list. One outfit index ties shirt, hat and list position together, and it also picks
 * the skin tone. Face, Hat and Curled are the building blocks; Face also serves the defender
 * model.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Game.Presentation;

namespace Abductory.Game.Scenes.Models;

/// <summary>Capsule people: skin, trousers and one of several shirt-and-hat outfits.</summary>
public static class HumanModel
{
    /// <summary>Shirt colour of each outfit; the hat is chosen by the same index.</summary>
    public static readonly string[] Shirts =
    {
        "#E8413C", "#2F7DE1", "#F7C531", "#36B556", "#9B51E0", "#F5F5F0", "#FF8A2A", "#FF6FB0",
    };

    /// <summary>
    /// Follows the Shirts array, so adding a colour adds an outfit here and on the captured human,
    /// which loops over the same count.
    /// </summary>
    public static int ClothCount => Shirts.Length;

    /// <summary>
    /// Chosen by outfit index modulo 4, so outfits 1 and 5 share a skin tone.
    /// </summary>
    private static readonly string[] Skins = { "#F2C6A0", "#D9A074", "#A8704A", "#F7D8BC" };

    /// <summary>
    /// A fixed figure passed on in the handles, not measured from the parts; changing the RigSize
    /// in Build does not update it.
    /// </summary>
    public const float Height = 1.9f;

    /// <summary>
    /// A walking human under <paramref name="parent"/>. Every outfit is a child of the body and starts off; with
    /// <paramref name="clothId"/> in range that outfit is switched on (pass −1 to leave the choice to the owner).
    /// </summary>
    public static HumanHandles Build(Transform parent, int clothId = -1)
    {
        var main = GameObject.Create("MainModel", parent);
        // Added to the walking model only; MorphModel does not get one.
        main.AddComponent<ScreenUpright>();
        var limbs = Rig.Build(main.transform, new RigSize
        {
            hip = 0.82f,
            hipWidth = 0.15f,
            shoulder = 0.62f,
            shoulderWidth = 0.32f,
            neck = 0.74f,
            upperArm = 0.32f,
            lowerArm = 0.3f,
            legs = true,
        });
        // A negative id falls back to the first skin, and larger ids wrap: 5 % 4 gives the second.
        // The material is shared by colour, so people with the same tone hold the same object and
        // tinting it would show on all of them.
        var skin = ArtKit.Lit(Skins[(clothId < 0 ? 0 : clothId) % Skins.Length]);
        var trousers = ArtKit.Lit("#34405C");
        var shoes = ArtKit.Lit("#2A2222");

        // Undershirt torso; an outfit's shirt sits just over it.
        ArtKit.Capsule("Torso", limbs.body, new Vector3(0f, 0.36f, 0f), new Vector3(0.52f, 0.36f, 0.36f), skin);
        ArtKit.Capsule("Hips", limbs.body, new Vector3(0f, 0.02f, 0f), new Vector3(0.46f, 0.14f, 0.32f), trousers);
        Face(limbs.head, skin);
        Rig.Dress(limbs.leftArm, 0.15f, skin, skin, new Vector3(0.16f, 0.16f, 0.16f));
        Rig.Dress(limbs.rightArm, 0.15f, skin, skin, new Vector3(0.16f, 0.16f, 0.16f));
        Rig.Dress(limbs.leftLeg!, 0.2f, trousers, shoes, new Vector3(0.2f, 0.12f, 0.3f));
        Rig.Dress(limbs.rightLeg!, 0.2f, trousers, shoes, new Vector3(0.2f, 0.12f, 0.3f));
        // Moves the shoe slightly forward. It is found by child index, so anything placed before
        // it under this joint would be moved instead.
        limbs.leftLeg!.hand.GetChild(0).localPosition = new Vector3(0f, 0.02f, 0.06f);
        limbs.rightLeg!.hand.GetChild(0).localPosition = new Vector3(0f, 0.02f, 0.06f);

        // Filled in index order, so clothes[i] is the outfit with shirt i.
        var clothes = new List<GameObject>(ClothCount);
        for (var i = 0; i < ClothCount; i++)
        {
            var outfit = GameObject.Create("Clothes" + i, limbs.body);
            ArtKit.Capsule("Shirt", outfit.transform, new Vector3(0f, 0.38f, 0f), new Vector3(0.56f, 0.34f, 0.4f),
                ArtKit.Lit(Shirts[i]));
            // The hat belongs to the outfit, so it appears and vanishes with the shirt, but it
            // does not follow the head's own turns. The point passed is the skull's centre, 0.2
            // above the head pivot, and is used as a body-space position because the outfit is
            // left at the body's origin.
            Hat(i, outfit.transform, limbs.head.localPosition + new Vector3(0f, 0.2f, 0f));
            // An id of -1, or one past the last outfit, matches nothing and leaves them all off.
            outfit.SetActive(i == clothId);
            clothes.Add(outfit);
        }

        var morphModel = GameObject.Create("MorphModel", parent);
        // The ball's shirt is fixed here: with -1 it gets the first colour, and toggling an outfit
        // later does not recolour it. Out-of-range ids wrap, so 9 gives shirt 1 although no
        // walking outfit is switched on.
        Curled(morphModel.transform, skin, trousers, ArtKit.Lit(Shirts[(clothId < 0 ? 0 : clothId) % ClothCount]));
        morphModel.SetActive(false);
        return new HumanHandles { root = parent.gameObject, mainModel = main, morphModel = morphModel, limbs = limbs, clothes = clothes, height = Height };
    }

    /// <summary>A round head with two dot eyes, on a head pivot.</summary>
    public static void Face(Transform head, Material skin)
    {
        // The skull spans 0.42 above the pivot, and the eyes sit near its +Z surface, which makes
        // +Z the way the face looks.
        ArtKit.Part("Skull", head, PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.44f, 0.42f), skin);
        var eye = ArtKit.Lit("#1E1E28");
        ArtKit.Part("EyeL", head, PrimitiveShape.Sphere, new Vector3(-0.09f, 0.24f, 0.19f), new Vector3(0.07f, 0.09f, 0.05f), eye);
        ArtKit.Part("EyeR", head, PrimitiveShape.Sphere, new Vector3(0.09f, 0.24f, 0.19f), new Vector3(0.07f, 0.09f, 0.05f), eye);
    }

    /// <summary>The hat of outfit <paramref name="i"/>, on the body, sitting at <paramref name="top"/>.</summary>
    public static void Hat(int i, Transform outfit, Vector3 top)
    {
        // Hats repeat after eight, so a ninth outfit, index 8, would wear the cap again. Offsets
        // below start from the skull's centre, whose crown is 0.22 higher. A negative index other
        // than a multiple of eight falls to the beret.
        switch (i % 8)
        {
            case 0: // cap with a peak
                ArtKit.Part("Cap", outfit, PrimitiveShape.Dome, top + new Vector3(0f, 0.1f, 0f), new Vector3(0.46f, 0.3f, 0.46f), ArtKit.Lit("#1D4FB8"));
                ArtKit.Box("Peak", outfit, top + new Vector3(0f, 0.11f, 0.26f), new Vector3(0.34f, 0.04f, 0.22f), ArtKit.Lit("#1D4FB8"));
                break;
            case 1: // hard hat
                ArtKit.Part("HardHat", outfit, PrimitiveShape.Dome, top + new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.36f, 0.5f), ArtKit.Lit("#FFD21F"));
                ArtKit.Part("Brim", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.1f, 0f), new Vector3(0.58f, 0.03f, 0.58f), ArtKit.Lit("#FFD21F"));
                break;
            case 2: // straw hat
                ArtKit.Part("Brim", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.14f, 0f), new Vector3(0.8f, 0.03f, 0.8f), ArtKit.Lit("#E9CF7A"));
                ArtKit.Part("Crown", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.24f, 0f), new Vector3(0.4f, 0.2f, 0.4f), ArtKit.Lit("#E9CF7A"));
                ArtKit.Part("Band", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.18f, 0f), new Vector3(0.42f, 0.06f, 0.42f), ArtKit.Lit("#C0392B"));
                break;
            case 3: // top hat
                ArtKit.Part("Brim", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.16f, 0f), new Vector3(0.58f, 0.03f, 0.58f), ArtKit.Lit("#222228"));
                ArtKit.Part("Crown", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.36f, 0f), new Vector3(0.38f, 0.4f, 0.38f), ArtKit.Lit("#222228"));
                break;
            case 4: // beanie with a bobble
                ArtKit.Part("Beanie", outfit, PrimitiveShape.Dome, top + new Vector3(0f, 0.08f, 0f), new Vector3(0.47f, 0.4f, 0.47f), ArtKit.Lit("#FF7A1A"));
                ArtKit.Part("Bobble", outfit, PrimitiveShape.Sphere, top + new Vector3(0f, 0.3f, 0f), new Vector3(0.13f, 0.13f, 0.13f), ArtKit.Lit("#FFFFFF"));
                break;
            case 5: // cowboy hat
                ArtKit.Part("Brim", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.15f, 0f), new Vector3(0.85f, 0.04f, 0.7f), ArtKit.Lit("#8A5A2B"));
                ArtKit.Part("Crown", outfit, PrimitiveShape.Dome, top + new Vector3(0f, 0.15f, 0f), new Vector3(0.42f, 0.36f, 0.42f), ArtKit.Lit("#8A5A2B"));
                break;
            case 6: // headband
                ArtKit.Part("Band", outfit, PrimitiveShape.Cylinder, top + new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.08f, 0.45f), ArtKit.Lit("#E8413C"));
                break;
            default: // beret
                ArtKit.Part("Beret", outfit, PrimitiveShape.Sphere, top + new Vector3(0.04f, 0.12f, 0f), new Vector3(0.5f, 0.16f, 0.5f), ArtKit.Lit("#C2185B"));
                break;
        }
    }

    /// <summary>A human rolled into a ball, knees up: the pulled-away body.</summary>
    public static void Curled(Transform parent, Material skin, Material trousers, Material shirt)
    {
        // The parts go straight under the parent with no joints, so this body can only be moved as
        // a whole. Heights count from the parent's origin, and the ball's underside is at 0.45 -
        // 0.325 = 0.125.
        ArtKit.Part("Ball", parent, PrimitiveShape.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.65f, 0.6f), shirt);
        ArtKit.Part("Skull", parent, PrimitiveShape.Sphere, new Vector3(0f, 0.85f, 0.12f), new Vector3(0.4f, 0.4f, 0.4f), skin);
        ArtKit.Capsule("KneeL", parent, new Vector3(-0.15f, 0.5f, 0.28f), new Vector3(0.2f, 0.22f, 0.2f), trousers, new Vector3(60f, 0f, 0f));
        ArtKit.Capsule("KneeR", parent, new Vector3(0.15f, 0.5f, 0.28f), new Vector3(0.2f, 0.22f, 0.2f), trousers, new Vector3(60f, 0f, 0f));
        ArtKit.Capsule("ArmL", parent, new Vector3(-0.36f, 0.6f, 0.1f), new Vector3(0.14f, 0.2f, 0.14f), skin, new Vector3(0f, 0f, -40f));
        ArtKit.Capsule("ArmR", parent, new Vector3(0.36f, 0.6f, 0.1f), new Vector3(0.14f, 0.2f, 0.14f), skin, new Vector3(0f, 0f, 40f));
    }
}
