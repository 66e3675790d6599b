namespace Abductory.Game.Scenes.Models;

/// <summary>The built monsters: big chunky creatures, one look per design, spikes and blades when armed.</summary>
public static class MonsterModels
{
    /// <summary>0 ogre, 1 spiky beetle, 2 horned yeti.</summary>
    public const int DesignCount = 3;

    public static readonly string[] DesignNames = { "Ogre", "Beetle", "Yeti" };

    /// <summary>Main colour of each design, also the ghost's tint.</summary>
    public static readonly string[] DesignColours = { "#7CC242", "#4C6EF5", "#EAF4FF" };

    public static MonsterHandles Build(Transform parent, int design)
    {
        if (design < 0 || design >= DesignCount)
        {
            Log.Warning($"Monster design {design} is unknown; the ogre is built instead.");
            design = 0;
        }
        var body = design switch { 1 => Beetle(parent), 2 => Yeti(parent), _ => Ogre(parent) };
        var h = new MonsterHandles
        {
            root = parent.gameObject,
            design = design,
            limbs = body.limbs,
            weapons = body.weapons,
            healthBarAnchor = ArtKit.Node("HealthBarAnchor", body.limbs.root, new Vector3(0f, body.height + 1.2f, 0f)),
            hitPoint = body.limbs.rightArm.hand,
            height = body.height,
        };
        for (var i = 0; i < h.weapons.Count; i++)
        {
            h.weapons[i].SetActive(false);
        }
        return h;
    }

    /// <summary>
    /// The ghost of a design for the builder: the unarmed monster baked into one mesh, so one renderer (and one
    /// "_Fill") covers it from its feet to the top of its head.
    /// </summary>
    public static (GameObject ghost, MeshRenderer renderer) BuildGhost(Transform parent, int design, Material material)
    {
        var scratch = GameObject.CreateTemplate("GhostScratch");
        var model = Build(scratch.transform, design);
        var baker = new MeshBuilder();
        baker.Bake(model.limbs.root);
        var ghost = GameObject.Create("Ghost" + design, parent);
        var renderer = ArtKit.Mesh("GhostModel", ghost.transform, baker.ToMesh("Ghost" + DesignNames[Math.Clamp(design, 0, DesignCount - 1)]), Vector3.Zero, material);
        return (ghost, renderer);
    }

    private static MonsterBody Ogre(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 1.9f,
            hipWidth = 0.62f,
            shoulder = 1.85f,
            shoulderWidth = 1.35f,
            neck = 2.2f,
            upperArm = 1.15f,
            lowerArm = 1.05f,
            legs = true,
        });
        var skin = ArtKit.Lit(DesignColours[0]);
        var belly = ArtKit.Lit("#C9EB8C");
        var pants = ArtKit.Lit("#7A3FC0");
        var bone = ArtKit.Lit("#FFF6DC");
        var b = limbs.body;
        ArtKit.Part("Belly", b, PrimitiveShape.Sphere, new Vector3(0f, 0.95f, 0.15f), new Vector3(2.5f, 2.3f, 2.1f), skin);
        ArtKit.Part("BellyPatch", b, PrimitiveShape.Sphere, new Vector3(0f, 0.85f, 0.75f), new Vector3(1.6f, 1.5f, 0.9f), belly);
        ArtKit.Capsule("Shoulders", b, new Vector3(0f, 1.8f, -0.05f), new Vector3(2.9f, 0.5f, 1.5f), skin, new Vector3(0f, 0f, 90f));
        ArtKit.Part("Pants", b, PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(2.1f, 0.7f, 1.7f), pants);
        ArtKit.Box("BeltBuckle", b, new Vector3(0f, 0.25f, 0.85f), new Vector3(0.5f, 0.35f, 0.12f), ArtKit.Lit("#FFD21F"));
        var hd = limbs.head;
        ArtKit.Part("Skull", hd, PrimitiveShape.Sphere, new Vector3(0f, 0.45f, 0.35f), new Vector3(1.15f, 1.05f, 1.1f), skin);
        ArtKit.Box("Jaw", hd, new Vector3(0f, 0.12f, 0.65f), new Vector3(1.0f, 0.4f, 0.6f), skin);
        ArtKit.Box("Brow", hd, new Vector3(0f, 0.72f, 0.82f), new Vector3(0.95f, 0.18f, 0.25f), ArtKit.Lit("#5E9A2E"), new Vector3(8f, 0f, 0f));
        Eyes(hd, new Vector3(0f, 0.55f, 0.88f), 0.22f, 0.2f, "#FFFFFF", "#202020");
        ArtKit.Part("Mouth", hd, PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0.93f), new Vector3(0.62f, 0.2f, 0.12f), ArtKit.Lit("#3A1420"));
        ArtKit.Part("Tongue", hd, PrimitiveShape.Sphere, new Vector3(0.08f, 0.16f, 0.97f), new Vector3(0.22f, 0.08f, 0.06f), ArtKit.Lit("#E0607A"));
        ArtKit.Part("TuskL", hd, PrimitiveShape.Cone, new Vector3(-0.32f, 0.42f, 0.92f), new Vector3(0.16f, 0.35f, 0.16f), bone, new Vector3(10f, 0f, 12f));
        ArtKit.Part("TuskR", hd, PrimitiveShape.Cone, new Vector3(0.32f, 0.42f, 0.92f), new Vector3(0.16f, 0.35f, 0.16f), bone, new Vector3(10f, 0f, -12f));
        ArtKit.Part("EarL", hd, PrimitiveShape.Cone, new Vector3(-0.62f, 0.55f, 0.3f), new Vector3(0.25f, 0.45f, 0.18f), skin, new Vector3(0f, 0f, 70f));
        ArtKit.Part("EarR", hd, PrimitiveShape.Cone, new Vector3(0.62f, 0.55f, 0.3f), new Vector3(0.25f, 0.45f, 0.18f), skin, new Vector3(0f, 0f, -70f));
        Rig.Dress(limbs.leftArm, 0.7f, skin, skin, new Vector3(0.95f, 0.95f, 0.95f));
        Rig.Dress(limbs.rightArm, 0.7f, skin, skin, new Vector3(0.95f, 0.95f, 0.95f));
        Rig.Dress(limbs.leftLeg!, 0.8f, skin, ArtKit.Lit("#5A3A1E"), new Vector3(0.95f, 0.45f, 1.2f));
        Rig.Dress(limbs.rightLeg!, 0.8f, skin, ArtKit.Lit("#5A3A1E"), new Vector3(0.95f, 0.45f, 1.2f));
        var h = new MonsterBody { limbs = limbs, height = 5.3f };
        var metal = ArtKit.Lit("#B8C2CC");
        var spike = ArtKit.Lit("#E8E8F0");
        for (var side = -1; side <= 1; side += 2)
        {
            var pad = GameObject.Create(side < 0 ? "ShoulderSpikesL" : "ShoulderSpikesR", b);
            pad.transform.localPosition = new Vector3(side * 1.3f, 2.05f, 0f);
            ArtKit.Part("Pad", pad.transform, PrimitiveShape.Dome, Vector3.Zero, new Vector3(1.2f, 0.8f, 1.2f), metal);
            for (var i = 0; i < 3; i++)
            {
                ArtKit.Part("Spike" + i, pad.transform, PrimitiveShape.Cone, new Vector3(side * 0.1f, 0.45f, (i - 1) * 0.35f),
                    new Vector3(0.25f, 0.6f, 0.25f), spike, new Vector3(0f, 0f, -side * 25f));
            }
            h.weapons.Add(pad);
            h.weapons.Add(Blade(side < 0 ? limbs.leftArm : limbs.rightArm, side, 1.6f, metal));
        }
        return h;
    }

    private static MonsterBody Beetle(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 1.5f,
            hipWidth = 0.85f,
            shoulder = 1.7f,
            shoulderWidth = 1.4f,
            neck = 1.75f,
            upperArm = 1.0f,
            lowerArm = 1.0f,
            legs = true,
        });
        var body = ArtKit.Lit(DesignColours[1]);
        var shell = ArtKit.Lit("#A23FE0");
        var spot = ArtKit.Lit("#FFD21F");
        var dark = ArtKit.Lit("#22264A");
        var b = limbs.body;
        ArtKit.Part("Thorax", b, PrimitiveShape.Sphere, new Vector3(0f, 1.0f, 0.2f), new Vector3(2.7f, 2.4f, 2.3f), body);
        ArtKit.Part("Shell", b, PrimitiveShape.Dome, new Vector3(0f, 0.9f, -0.35f), new Vector3(3.2f, 2.6f, 3.0f), shell, new Vector3(-70f, 0f, 0f));
        ArtKit.Box("Seam", b, new Vector3(0f, 1.3f, -1.55f), new Vector3(0.12f, 2.2f, 0.2f), dark, new Vector3(-20f, 0f, 0f));
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.65f : 0.65f;
            ArtKit.Part("Spot" + i, b, PrimitiveShape.Sphere, new Vector3(x, 0.6f + (i / 2) * 0.9f, -1.45f), new Vector3(0.5f, 0.5f, 0.25f), spot);
        }
        var hd = limbs.head;
        ArtKit.Part("Skull", hd, PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0.8f), new Vector3(1.3f, 1.0f, 1.1f), dark);
        ArtKit.Part("Horn", hd, PrimitiveShape.Cone, new Vector3(0f, 0.95f, 1.15f), new Vector3(0.45f, 1.3f, 0.45f), ArtKit.Lit("#FFB02E"), new Vector3(30f, 0f, 0f));
        Eyes(hd, new Vector3(0f, 0.45f, 1.3f), 0.28f, 0.22f, "#FF3B3B", "#FFE14D");
        ArtKit.Part("MandibleL", hd, PrimitiveShape.Cone, new Vector3(-0.35f, 0.0f, 1.35f), new Vector3(0.2f, 0.6f, 0.2f), dark, new Vector3(80f, 0f, 30f));
        ArtKit.Part("MandibleR", hd, PrimitiveShape.Cone, new Vector3(0.35f, 0.0f, 1.35f), new Vector3(0.2f, 0.6f, 0.2f), dark, new Vector3(80f, 0f, -30f));
        Rig.Dress(limbs.leftArm, 0.55f, dark, null, Vector3.Zero);
        Rig.Dress(limbs.rightArm, 0.55f, dark, null, Vector3.Zero);
        Pincer(limbs.leftArm, shell);
        Pincer(limbs.rightArm, shell);
        Rig.Dress(limbs.leftLeg!, 0.75f, dark, body, new Vector3(0.9f, 0.4f, 1.2f));
        Rig.Dress(limbs.rightLeg!, 0.75f, dark, body, new Vector3(0.9f, 0.4f, 1.2f));
        var h = new MonsterBody { limbs = limbs, height = 4.8f };
        var spikes = GameObject.Create("ShellSpikes", b);
        var steel = ArtKit.Lit("#D9DEE6");
        for (var i = 0; i < 5; i++)
        {
            var y = 0.5f + i * 0.45f;
            ArtKit.Part("Spike" + i, spikes.transform, PrimitiveShape.Cone, new Vector3(0f, y, -1.55f + i * 0.08f),
                new Vector3(0.35f, 0.8f, 0.35f), steel, new Vector3(-70f, 0f, 0f));
            ArtKit.Part("SideL" + i, spikes.transform, PrimitiveShape.Cone, new Vector3(-1.4f, y * 0.8f + 0.3f, -0.5f),
                new Vector3(0.25f, 0.6f, 0.25f), steel, new Vector3(0f, 0f, 80f));
            ArtKit.Part("SideR" + i, spikes.transform, PrimitiveShape.Cone, new Vector3(1.4f, y * 0.8f + 0.3f, -0.5f),
                new Vector3(0.25f, 0.6f, 0.25f), steel, new Vector3(0f, 0f, -80f));
        }
        h.weapons.Add(spikes);
        h.weapons.Add(Blade(limbs.leftArm, -1, 1.4f, steel));
        h.weapons.Add(Blade(limbs.rightArm, 1, 1.4f, steel));
        return h;
    }

    private static MonsterBody Yeti(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 1.8f,
            hipWidth = 0.6f,
            shoulder = 2.0f,
            shoulderWidth = 1.3f,
            neck = 2.35f,
            upperArm = 1.25f,
            lowerArm = 1.15f,
            legs = true,
        });
        var fur = ArtKit.Lit(DesignColours[2]);
        var shade = ArtKit.Lit("#B9D8F2");
        var face = ArtKit.Lit("#3FA9F5");
        var horn = ArtKit.Lit("#E0B070");
        var b = limbs.body;
        ArtKit.Capsule("Torso", b, new Vector3(0f, 1.15f, 0f), new Vector3(2.5f, 1.25f, 2.0f), fur);
        ArtKit.Part("Chest", b, PrimitiveShape.Sphere, new Vector3(0f, 1.3f, 0.6f), new Vector3(1.7f, 1.6f, 1.0f), shade);
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.Tau * i / 6f;
            ArtKit.Part("Tuft" + i, b, PrimitiveShape.Cone, new Vector3(MathF.Cos(a) * 1.1f, 0.1f, MathF.Sin(a) * 0.9f),
                new Vector3(0.6f, 0.6f, 0.6f), fur, new Vector3(180f, 0f, 0f));
        }
        var hd = limbs.head;
        ArtKit.Part("Skull", hd, PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0.2f), new Vector3(1.3f, 1.2f, 1.2f), fur);
        ArtKit.Part("Face", hd, PrimitiveShape.Sphere, new Vector3(0f, 0.45f, 0.65f), new Vector3(0.9f, 0.8f, 0.4f), face);
        Eyes(hd, new Vector3(0f, 0.58f, 0.85f), 0.2f, 0.2f, "#FFFFFF", "#101030");
        ArtKit.Part("Mouth", hd, PrimitiveShape.Sphere, new Vector3(0f, 0.27f, 0.84f), new Vector3(0.5f, 0.18f, 0.1f), ArtKit.Lit("#1A2040"));
        ArtKit.Part("FangL", hd, PrimitiveShape.Cone, new Vector3(-0.13f, 0.25f, 0.89f), new Vector3(0.08f, 0.14f, 0.06f), ArtKit.Unlit("#FFFFFF"), new Vector3(180f, 0f, 0f));
        ArtKit.Part("FangR", hd, PrimitiveShape.Cone, new Vector3(0.13f, 0.25f, 0.89f), new Vector3(0.08f, 0.14f, 0.06f), ArtKit.Unlit("#FFFFFF"), new Vector3(180f, 0f, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            ArtKit.Part("HornBase", hd, PrimitiveShape.Cylinder, new Vector3(side * 0.6f, 0.9f, 0.1f), new Vector3(0.35f, 0.5f, 0.35f), horn, new Vector3(0f, 0f, -side * 60f));
            ArtKit.Part("HornTip", hd, PrimitiveShape.Cone, new Vector3(side * 0.95f, 1.3f, 0.2f), new Vector3(0.3f, 0.8f, 0.3f), horn, new Vector3(15f, 0f, -side * 15f));
        }
        Rig.Dress(limbs.leftArm, 0.75f, fur, shade, new Vector3(0.9f, 0.9f, 0.9f));
        Rig.Dress(limbs.rightArm, 0.75f, fur, shade, new Vector3(0.9f, 0.9f, 0.9f));
        Rig.Dress(limbs.leftLeg!, 0.85f, fur, shade, new Vector3(0.95f, 0.45f, 1.25f));
        Rig.Dress(limbs.rightLeg!, 0.85f, fur, shade, new Vector3(0.95f, 0.45f, 1.25f));
        var h = new MonsterBody { limbs = limbs, height = 5.6f };
        var ice = ArtKit.Lit("#7FE8FF");
        var back = GameObject.Create("IceSpikes", b);
        for (var i = 0; i < 4; i++)
        {
            ArtKit.Part("Spike" + i, back.transform, PrimitiveShape.Cone, new Vector3((i - 1.5f) * 0.55f, 2.0f, -0.7f),
                new Vector3(0.35f, 1.0f, 0.35f), ice, new Vector3(-30f, 0f, (i - 1.5f) * -15f));
        }
        h.weapons.Add(back);
        h.weapons.Add(Blade(limbs.leftArm, -1, 1.5f, ice));
        h.weapons.Add(Blade(limbs.rightArm, 1, 1.5f, ice));
        return h;
    }

    private static void Eyes(Transform head, Vector3 centre, float spread, float size, string white, string pupil)
    {
        ArtKit.Part("EyeL", head, PrimitiveShape.Sphere, centre + new Vector3(-spread, 0f, 0f), new Vector3(size, size, size * 0.6f), ArtKit.Unlit(white));
        ArtKit.Part("EyeR", head, PrimitiveShape.Sphere, centre + new Vector3(spread, 0f, 0f), new Vector3(size, size, size * 0.6f), ArtKit.Unlit(white));
        ArtKit.Part("PupilL", head, PrimitiveShape.Sphere, centre + new Vector3(-spread, 0f, size * 0.3f), new Vector3(size * 0.45f, size * 0.45f, size * 0.3f), ArtKit.Lit(pupil));
        ArtKit.Part("PupilR", head, PrimitiveShape.Sphere, centre + new Vector3(spread, 0f, size * 0.3f), new Vector3(size * 0.45f, size * 0.45f, size * 0.3f), ArtKit.Lit(pupil));
    }

    private static void Pincer(LimbHandles arm, Material shell)
    {
        ArtKit.Part("ClawA", arm.hand, PrimitiveShape.Cone, new Vector3(-0.18f, -0.3f, 0f), new Vector3(0.35f, 0.8f, 0.35f), shell, new Vector3(0f, 0f, 160f));
        ArtKit.Part("ClawB", arm.hand, PrimitiveShape.Cone, new Vector3(0.18f, -0.3f, 0f), new Vector3(0.35f, 0.8f, 0.35f), shell, new Vector3(0f, 0f, -160f));
    }

    /// <summary>A blade strapped along the forearm, sticking out past the fist.</summary>
    private static GameObject Blade(LimbHandles arm, int side, float length, Material metal)
    {
        var blade = GameObject.Create(side < 0 ? "BladeL" : "BladeR", arm.lower);
        blade.transform.localPosition = new Vector3(side * 0.35f, -0.5f, 0f);
        ArtKit.Box("Steel", blade.transform, new Vector3(0f, -length * 0.4f, 0.1f), new Vector3(0.08f, length, 0.45f), metal);
        ArtKit.Part("Tip", blade.transform, PrimitiveShape.Pyramid, new Vector3(0f, -length * 0.9f - 0.2f, 0.1f), new Vector3(0.08f, 0.4f, 0.45f), metal, new Vector3(180f, 0f, 0f));
        ArtKit.Box("Strap", blade.transform, Vector3.Zero, new Vector3(0.3f, 0.2f, 0.6f), ArtKit.Lit("#5A3A1E"));
        return blade;
    }
}

/// <summary>What one design's builder makes before the shared anchors are added.</summary>
internal sealed class MonsterBody
{
    public required PoseLimbs limbs;
    public required float height;
    public readonly List<GameObject> weapons = new();
}
