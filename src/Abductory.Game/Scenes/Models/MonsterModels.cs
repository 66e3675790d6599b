/*
 * Assembles three monster designs from sculpted primitives hung on a posable rig, and bakes each
 * into a single-mesh ghost. Build picks a design method, which sets up the rig, adjusts head and
 * arms, sculpts each part in the frame of the joint that moves it and returns a MonsterBody; Build
 * then adds the shared anchors and switches the weapons off. GhostMesh runs the same Build on a
 * scratch object and hands the result to MeshBuilder.Bake, so a ghost follows changes to its
 * design. Baked ghosts are kept in a static array guarded by a lock. Parts must be added to a
 * sculpt before its Finish is called.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>The built monsters: big chunky creatures, one look per design, spikes and blades when armed.</summary>
public static class MonsterModels
{
    /// <summary>0 ogre, 1 spiky beetle, 2 horned yeti.</summary>
    public const int DesignCount = 3;

    /// <summary>
    /// Indexed by design number, as are DesignColours and the choice in Build, so a new design
    /// needs an entry in each of them and a higher DesignCount. GhostMesh reads the name for its
    /// mesh.
    /// </summary>
    public static readonly string[] DesignNames = { "Ogre", "Beetle", "Yeti" };

    /// <summary>Main colour of each design, also the ghost's tint.</summary>
    public static readonly string[] DesignColours = { "#7CC242", "#4C6EF5", "#EAF4FF" };

    /// <summary>
    /// Fills the given parent rather than making an object of its own, so the parent becomes the
    /// root in the handles.
    /// </summary>
    public static MonsterHandles Build(Transform parent, int design)
    {
        // An unknown number such as −1 or 7 becomes 0 before anything is built, and the handles
        // then report 0, not the number asked for.
        if (design < 0 || design >= DesignCount)
        {
            Log.Warning($"Monster design {design} is unknown; the ogre is built instead.");
            design = 0;
        }
        // The default arm is the ogre's normal route, since only 0, 1 and 2 get past the check
        // above.
        var body = design switch { 1 => Beetle(parent), 2 => Yeti(parent), _ => Ogre(parent) };
        // The health bar anchor hangs under the rig's root, so it moves when the root is tipped or
        // bobbed; for the ogre it sits at 5.3 + 1.2 = 6.5. The hit point is the right hand's own
        // transform, not a new node, and so follows the arm.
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
        // Besides giving an unarmed start, this keeps weapons out of the ghost, because Bake
        // passes over objects that are switched off.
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
        // Out-of-range numbers go to the nearest design here, so 7 gives the yeti where Build
        // would give the ogre. It also keeps the index into the ghost array in range.
        design = Math.Clamp(design, 0, DesignCount - 1);
        var ghost = GameObject.Create("Ghost" + design, parent);
        var renderer = ArtKit.Mesh("GhostModel", ghost.transform, GhostMesh(design), Vector3.Zero, material);
        return (ghost, renderer);
    }

    // One baked ghost per design for the whole run: every level load asks again, the host uploads it once.
    private static readonly Mesh?[] Ghosts = new Mesh?[DesignCount];
    /// <summary>
    /// Guards reads and writes of the array above. It is not held while a ghost is being baked.
    /// </summary>
    private static readonly Lock GhostGate = new();

    /// <summary>
    /// Returns the kept mesh or bakes one. Callers asking for the same design share one Mesh
    /// object, so a change to it would show in every ghost of that design.
    /// </summary>
    private static Mesh GhostMesh(int design)
    {
        lock (GhostGate)
        {
            if (Ghosts[design] is { } baked)
            {
                return baked;
            }
        }
        // Built outside the lock, so a slow bake does not hold up callers asking for other
        // designs. The price is that two threads may bake the same design at once.
        var scratch = GameObject.CreateTemplate("GhostScratch");
        var model = Build(scratch.transform, design);
        var baker = new MeshBuilder();
        // Baking from the rig's root puts the vertices in that root's frame. It has to come before
        // the scratch object is destroyed; after it the builder holds its own copy of the
        // geometry.
        baker.Bake(model.limbs.root);
        GameObject.Destroy(scratch);
        var mesh = baker.ToMesh("Ghost" + DesignNames[design]);
        lock (GhostGate)
        {
            // If another thread stored its mesh first, that one is returned and this one is
            // dropped, so all callers still end up with the same object.
            return Ghosts[design] ??= mesh;
        }
    }

    /// <summary>
    /// The other two designs follow the same order: rig, head position, splay, tones, torso, head,
    /// limbs and last the weapons. Left is −X and the face looks along +Z.
    /// </summary>
    private static MonsterBody Ogre(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 1.5f,
            hipWidth = 0.75f,
            shoulder = 2.05f,
            shoulderWidth = 1.7f,
            neck = 1.85f,
            upperArm = 1.35f,
            lowerArm = 1.45f,
            legs = true,
        });
        // A hunched brute: the head sits low and forward of the shoulders, the arms hang wide of the belly.
        limbs.head.localPosition = new Vector3(0f, 1.85f, 0.95f);
        // Shoulders 0.25 forward and arms 8° out. The beetle, with its wide shell, gets the
        // largest values of the three designs.
        Splay(limbs, 0.25f, 8f);
        var skin = Tone.Shaded(DesignColours[0]);
        var belly = Tone.Shaded("#C9EB8C");
        var dark = Tone.Shaded("#4E8A26");
        var pants = Tone.Shaded("#7A3FC0");
        var bone = Tone.Flat("#FFF3D0");
        var leather = Tone.Shaded("#6B4424");

        // Everything here shares the body pivot's frame and leans with it. The belt is slightly
        // wider and deeper than the trousers (2.55 by 2.25 against 2.5 by 2.2), so that it stands
        // proud of them instead of vanishing inside; keep that margin when resizing either.
        var torso = new Sculpt("Ogre body", limbs.body)
            .Ball(skin, new Vector3(0f, 0.85f, 0.35f), new Vector3(2.8f, 2.5f, 2.5f))
            .Ball(belly, new Vector3(0f, 0.7f, 1.2f), new Vector3(1.9f, 1.8f, 1.0f))
            .Ball(dark, new Vector3(0f, 0.75f, 1.69f), new Vector3(0.16f, 0.16f, 0.1f))
            .Ball(skin, new Vector3(0f, 1.95f, 0.05f), new Vector3(3.1f, 1.7f, 2.1f), new Vector3(25f, 0f, 0f))
            .Ball(dark, new Vector3(0f, 2.35f, -0.55f), new Vector3(1.4f, 0.8f, 0.9f), new Vector3(25f, 0f, 0f))
            .Cylinder(pants, new Vector3(0f, 0.1f, 0.2f), new Vector3(2.5f, 0.75f, 2.2f))
            .Box(leather, new Vector3(0f, 0.42f, 0.2f), new Vector3(2.55f, 0.22f, 2.25f))
            .Box(Tone.Flat("#FFD21F"), new Vector3(0f, 0.42f, 1.33f), new Vector3(0.5f, 0.38f, 0.12f));
        // Side is −1 for left and 1 for right. Mirroring a part means multiplying its X position
        // and its Y and Z turns by side, while the X turn stays as it is; the paired parts further
        // down follow the same rule.
        for (var side = -1; side <= 1; side += 2)
        {
            torso.Ball(skin, new Vector3(side * 1.35f, 2.05f, 0.2f), new Vector3(1.35f, 1.2f, 1.3f));
            torso.Ball(dark, new Vector3(side * 0.7f, 1.7f, -0.95f), new Vector3(0.35f, 0.3f, 0.25f));
        }
        // The torso is the one part given a blob shadow, which leaves each monster with a single
        // shadow rather than one per limb.
        CastShadow(torso.Finish(), 2.2f);

        // Positions are relative to the head pivot, so the face can be edited without regard to
        // where the head sits on the body.
        var head = new Sculpt("Ogre head", limbs.head)
            .Ball(skin, new Vector3(0f, 0.45f, 0.1f), new Vector3(1.3f, 1.1f, 1.2f))
            .Ball(skin, new Vector3(0f, 0.05f, 0.35f), new Vector3(1.5f, 0.8f, 1.1f))
            .Ball(dark, new Vector3(0f, 0.72f, 0.55f), new Vector3(1.15f, 0.3f, 0.4f), new Vector3(-10f, 0f, 0f))
            .Ball(belly, new Vector3(0f, 0.45f, 0.72f), new Vector3(0.42f, 0.32f, 0.34f))
            .Ball(Tone.Flat("#3A1420"), new Vector3(0f, 0.06f, 0.86f), new Vector3(0.95f, 0.22f, 0.25f))
            .Ball(Tone.Flat("#E0607A"), new Vector3(0.12f, 0.01f, 0.9f), new Vector3(0.32f, 0.1f, 0.16f));
        // The eyes are set at z = 0.62, forward of the skull's centre, so that they show on the
        // face.
        Eyes(head, new Vector3(0f, 0.55f, 0.62f), 0.3f, 0.2f, "#FFF8E0", "#202020");
        for (var side = -1; side <= 1; side += 2)
        {
            head.Horn(bone, new Vector3(side * 0.38f, 0.05f, 0.8f), 0.55f, 0.12f, -35f, new Vector3(-10f, 0f, side * -12f));
            head.Cone(skin, new Vector3(side * 0.72f, 0.5f, 0.1f), new Vector3(0.3f, 0.55f, 0.2f), new Vector3(0f, 0f, side * -75f));
            head.Ball(bone, new Vector3(side * 0.15f, 0.13f, 0.9f), new Vector3(0.12f, 0.12f, 0.1f));
        }
        head.Finish();

        for (var side = -1; side <= 1; side += 2)
        {
            var arm = side < 0 ? limbs.leftArm : limbs.rightArm;
            var arms = Limb(arm, "Ogre arm" + Side(side), skin, 0.6f, 0.45f, 0.4f, 0.58f);
            // The fist is centred at −1.55, just past the forearm length of 1.45, so it covers the
            // wrist. The last ball is the thumb: its X is −side, which puts it on the inner side
            // of either hand.
            arms.lower.Ball(skin, new Vector3(0f, -1.55f, 0.1f), new Vector3(1.05f, 0.95f, 1.1f))
                .Ball(dark, new Vector3(0f, -1.35f, 0f), new Vector3(0.95f, 0.22f, 0.95f))
                .Ball(skin, new Vector3(-side * 0.45f, -1.45f, 0.35f), new Vector3(0.3f, 0.45f, 0.3f));
            for (var k = 0; k < 4; k++)
            {
                // Subtracting 1.5 centres the four knuckles on the hand, at −0.36, −0.12, 0.12 and
                // 0.36.
                arms.lower.Ball(dark, new Vector3((k - 1.5f) * 0.24f, -1.8f, 0.45f), new Vector3(0.26f, 0.26f, 0.26f));
            }
            arms.Finish();
            // Legs may be null in the handles, but this rig was asked for them with legs = true,
            // so the null check is waived.
            var leg = side < 0 ? limbs.leftLeg! : limbs.rightLeg!;
            var legs = Limb(leg, "Ogre leg" + Side(side), skin, 0.68f, 0.68f, 0.55f, 0.5f);
            legs.lower.Ball(skin, new Vector3(0f, -0.6f, 0.3f), new Vector3(1.05f, 0.5f, 1.5f))
                .Ball(dark, new Vector3(0f, -0.75f, 0.3f), new Vector3(1.08f, 0.12f, 1.52f));
            for (var t = 0; t < 3; t++)
            {
                // Three toes at −0.3, 0 and 0.3, at the front of the foot.
                legs.lower.Ball(bone, new Vector3((t - 1f) * 0.3f, -0.65f, 1.02f), new Vector3(0.22f, 0.16f, 0.18f));
            }
            legs.Finish();
        }

        // The height is set by hand, not measured from the sculpts. It places the health bar and
        // is passed on in the handles, so adjust it when the head or the hips move.
        var h = new MonsterBody { limbs = limbs, height = 5.3f };
        for (var side = -1; side <= 1; side += 2)
        {
            // Shoulder spikes hang from the body and the blade from the forearm, so each weapon
            // moves with the part it is fixed to.
            h.weapons.Add(ShoulderSpikes(limbs.body, "Ogre", side, new Vector3(side * 1.4f, 2.4f, 0.2f), 1.3f, "#B8C2CC", "#E8E8F0"));
            h.weapons.Add(Blade(side < 0 ? limbs.leftArm : limbs.rightArm, "Ogre", side, 1.6f, 0.55f, "#B8C2CC", "#E8E8F0"));
        }
        return h;
    }

    /// <summary>
    /// Takes the same route as the ogre with a lower rig, and carries its back spikes as one weapon
    /// in place of the two shoulder pads.
    /// </summary>
    private static MonsterBody Beetle(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 1.3f,
            hipWidth = 0.85f,
            shoulder = 1.5f,
            shoulderWidth = 1.6f,
            neck = 1.25f,
            upperArm = 1.0f,
            lowerArm = 1.0f,
            legs = true,
        });
        // Low and wide under its shell, the head thrust forward with the horn.
        limbs.head.localPosition = new Vector3(0f, 1.2f, 1.25f);
        Splay(limbs, 0.35f, 14f);
        var body = Tone.Shaded(DesignColours[1]);
        var plate = Tone.Shaded("#7D97FF");
        var shell = Tone.Shaded("#A23FE0");
        var spot = Tone.Flat("#FFD21F");
        var dark = Tone.Shaded("#272B55");
        var horn = Tone.Shaded("#FFB02E");

        // The dome is tipped 65° backward, so its round side faces the back and its flat side is
        // turned toward the body. The dark box is the seam down the middle of the shell.
        var torso = new Sculpt("Beetle body", limbs.body)
            .Ball(body, new Vector3(0f, 0.85f, 0.35f), new Vector3(2.9f, 2.2f, 2.5f))
            .Dome(shell, new Vector3(0f, 0.75f, -0.15f), new Vector3(3.5f, 2.9f, 3.3f), new Vector3(-65f, 0f, 0f))
            .Box(dark, new Vector3(0f, 1.4f, -1.5f), new Vector3(0.1f, 2.3f, 0.25f), new Vector3(-22f, 0f, 0f));
        for (var i = 0; i < 3; i++)
        {
            // From bottom to top the plates get narrower (1.8, 1.55, 1.3) and step back by 0.08
            // each, which follows the curve of the belly.
            torso.Ball(plate, new Vector3(0f, 0.35f + i * 0.5f, 1.5f - i * 0.08f), new Vector3(1.8f - i * 0.25f, 0.36f, 0.5f));
        }
        for (var side = -1; side <= 1; side += 2)
        {
            torso.Ball(spot, new Vector3(side * 0.75f, 0.75f, -1.45f), new Vector3(0.55f, 0.55f, 0.3f), new Vector3(-20f, 0f, 0f));
            torso.Ball(spot, new Vector3(side * 0.6f, 1.75f, -1.15f), new Vector3(0.45f, 0.45f, 0.3f), new Vector3(-45f, 0f, 0f));
            // Two pairs of small legs along the flanks: six legs read as a bug.
            for (var pair = 0; pair < 2; pair++)
            {
                // These legs belong to the torso sculpt and have no pivots, so they move only with
                // the body. The two pairs stand at z = 0.6 and z = −0.3.
                torso.Horn(dark, new Vector3(side * 1.25f, 0.55f, 0.6f - pair * 0.9f), 1.1f, 0.14f, 70f,
                    new Vector3(0f, side * 90f, side * -70f));
            }
        }
        CastShadow(torso.Finish(), 2.4f);

        var head = new Sculpt("Beetle head", limbs.head)
            .Ball(dark, new Vector3(0f, 0.2f, 0.3f), new Vector3(1.35f, 1.05f, 1.2f))
            .Horn(horn, new Vector3(0f, 0.45f, 0.7f), 1.5f, 0.3f, -55f, new Vector3(35f, 0f, 0f))
            .Ball(Tone.Flat("#3A1420"), new Vector3(0f, -0.12f, 0.85f), new Vector3(0.55f, 0.2f, 0.2f));
        Eyes(head, new Vector3(0f, 0.35f, 0.78f), 0.36f, 0.26f, "#FF3B3B", "#FFE14D");
        for (var side = -1; side <= 1; side += 2)
        {
            // The first pair sits low at the front of the head; the second is longer and much
            // thinner and rises from the top.
            head.Horn(dark, new Vector3(side * 0.35f, -0.1f, 0.75f), 0.7f, 0.13f, 60f, new Vector3(80f, side * -25f, 0f));
            head.Horn(dark, new Vector3(side * 0.3f, 0.6f, 0.3f), 1.0f, 0.05f, -70f, new Vector3(20f, side * 25f, 0f));
        }
        head.Finish();

        for (var side = -1; side <= 1; side += 2)
        {
            var arm = side < 0 ? limbs.leftArm : limbs.rightArm;
            var arms = Limb(arm, "Beetle arm" + Side(side), dark, 0.45f, 0.32f, 0.3f, 0.36f);
            arms.upper.Ball(shell, new Vector3(0f, -0.55f, 0f), new Vector3(0.75f, 0.9f, 0.75f));
            // Two horns facing each other form a pincer at the wrist. The pair is symmetric in
            // itself, so side is not needed and both hands are alike.
            arms.lower
                .Horn(shell, new Vector3(0.18f, -1.05f, 0f), 0.9f, 0.2f, 55f, new Vector3(0f, -90f, 180f))
                .Horn(shell, new Vector3(-0.18f, -1.05f, 0f), 0.9f, 0.2f, 55f, new Vector3(0f, 90f, 180f));
            arms.Finish();
            var leg = side < 0 ? limbs.leftLeg! : limbs.rightLeg!;
            var legs = Limb(leg, "Beetle leg" + Side(side), dark, 0.5f, 0.5f, 0.4f, 0.38f);
            legs.lower.Ball(body, new Vector3(0f, -0.5f, 0.25f), new Vector3(0.95f, 0.4f, 1.3f));
            for (var t = 0; t < 2; t++)
            {
                // Two toes, at −0.2 and 0.2.
                legs.lower.Horn(horn, new Vector3((t - 0.5f) * 0.4f, -0.55f, 0.8f), 0.35f, 0.1f, 60f, new Vector3(80f, 0f, 0f));
            }
            legs.Finish();
        }

        var h = new MonsterBody { limbs = limbs, height = 4.8f };
        // The cones get an object of their own, so that switching this one object shows or hides
        // them all.
        var spikes = GameObject.Create("ShellSpikes", limbs.body);
        var steel = new Sculpt("Beetle shell spikes", spikes.transform);
        for (var i = 0; i < 5; i++)
        {
            // Five rows from y = 0.5 to 2.3, each with one cone on the spine and one on either
            // flank: 15 in all. The flank cones use y × 0.7 + 0.5, which squeezes their rows into
            // 0.85 to 2.11.
            var y = 0.5f + i * 0.45f;
            steel.Cone(Tone.Flat("#D9DEE6"), new Vector3(0f, y, -1.7f + i * 0.1f), new Vector3(0.35f, 0.8f, 0.35f), new Vector3(-70f, 0f, 0f));
            for (var side = -1; side <= 1; side += 2)
            {
                steel.Cone(Tone.Flat("#D9DEE6"), new Vector3(side * 1.55f, y * 0.7f + 0.5f, -0.6f), new Vector3(0.25f, 0.6f, 0.25f),
                    new Vector3(0f, 0f, side * -80f));
            }
        }
        steel.Finish();
        h.weapons.Add(spikes);
        // The beetle ends with 3 weapon entries, the ogre with 4 and the yeti with 5, so code that
        // uses the list should loop over it and not count on fixed positions.
        h.weapons.Add(Blade(limbs.leftArm, "Beetle", -1, 1.4f, 0.45f, "#B8C2CC", "#D9DEE6"));
        h.weapons.Add(Blade(limbs.rightArm, "Beetle", 1, 1.4f, 0.45f, "#B8C2CC", "#D9DEE6"));
        return h;
    }

    /// <summary>
    /// Same order of work as the ogre, with the highest head of the three designs and the least
    /// forward shift of the shoulders.
    /// </summary>
    private static MonsterBody Yeti(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 1.4f,
            hipWidth = 0.85f,
            shoulder = 2.35f,
            shoulderWidth = 1.6f,
            neck = 2.75f,
            upperArm = 1.35f,
            lowerArm = 1.35f,
            legs = true,
        });
        // The height repeats the rig's neck value; only the 0.35 forward is new. Change both
        // numbers together.
        limbs.head.localPosition = new Vector3(0f, 2.75f, 0.35f);
        Splay(limbs, 0.1f, 10f);
        var fur = Tone.Shaded(DesignColours[2]);
        var shade = Tone.Shaded("#B9D8F2");
        var face = Tone.Shaded("#3FA9F5");
        var horn = Tone.Shaded("#E0B070");
        var claw = Tone.Flat("#2A3050");

        // A furry ball of a body with a shaggy hem.
        var torso = new Sculpt("Yeti body", limbs.body)
            .Ball(fur, new Vector3(0f, 1.35f, 0f), new Vector3(3.2f, 3.1f, 2.8f))
            .Ball(shade, new Vector3(0f, 1.2f, 0.85f), new Vector3(2.0f, 2.1f, 1.3f));
        for (var i = 0; i < 10; i++)
        {
            // Ten cones, 36° apart, starting at the front because the sine drives X and the cosine
            // Z. The ring is an oval, 1.25 wide and 1.1 deep from its centre, and the 180° turn
            // points the cones down.
            var a = MathF.Tau * i / 10f;
            torso.Cone(fur, new Vector3(MathF.Sin(a) * 1.25f, 0.05f, MathF.Cos(a) * 1.1f), new Vector3(0.7f, 0.7f, 0.7f),
                new Vector3(180f + MathF.Cos(a) * 20f, 0f, MathF.Sin(a) * 20f));
        }
        for (var i = 0; i < 5; i++)
        {
            // A fan across the upper back: the middle cone stands highest at 2.75, the outer ones
            // drop to 2.35 and lean up to 36° outward.
            torso.Cone(fur, new Vector3((i - 2f) * 0.45f, 2.75f - MathF.Abs(i - 2f) * 0.2f, -0.75f), new Vector3(0.55f, 0.8f, 0.55f),
                new Vector3(-35f, 0f, (i - 2f) * -18f));
        }
        CastShadow(torso.Finish(), 2.4f);

        var head = new Sculpt("Yeti head", limbs.head)
            .Ball(fur, new Vector3(0f, 0.35f, 0.05f), new Vector3(1.85f, 1.6f, 1.6f))
            .Ball(face, new Vector3(0f, 0.28f, 0.6f), new Vector3(1.35f, 1.1f, 0.65f))
            .Ball(Tone.Flat("#1A2040"), new Vector3(0f, -0.02f, 0.9f), new Vector3(0.85f, 0.34f, 0.15f))
            .Ball(fur, new Vector3(0f, 0.95f, 0.2f), new Vector3(1.0f, 0.5f, 0.9f));
        Eyes(head, new Vector3(0f, 0.45f, 0.86f), 0.3f, 0.28f, "#FFFFFF", "#101030");
        for (var side = -1; side <= 1; side += 2)
        {
            // The horns turn with side, but the fangs below need only a mirrored position, since a
            // 180° turn about X points both straight down.
            head.Horn(horn, new Vector3(side * 0.7f, 0.75f, 0.05f), 1.3f, 0.24f, 130f, new Vector3(-30f, 0f, side * -60f));
            head.Cone(Tone.Bright("#FFFFFF"), new Vector3(side * 0.2f, 0.0f, 0.96f), new Vector3(0.12f, 0.22f, 0.08f), new Vector3(180f, 0f, 0f));
        }
        head.Finish();

        for (var side = -1; side <= 1; side += 2)
        {
            var arm = side < 0 ? limbs.leftArm : limbs.rightArm;
            var arms = Limb(arm, "Yeti arm" + Side(side), fur, 0.65f, 0.5f, 0.48f, 0.55f);
            arms.lower.Ball(shade, new Vector3(0f, -1.5f, 0.05f), new Vector3(1.05f, 0.9f, 1.0f));
            // Three claws at −0.28, 0 and 0.28 along the front of the hand.
            for (var c = 0; c < 3; c++)
            {
                arms.lower.Horn(claw, new Vector3((c - 1f) * 0.28f, -1.85f, 0.3f), 0.4f, 0.09f, 60f, new Vector3(180f, 0f, 0f));
            }
            for (var t = 0; t < 3; t++)
            {
                // The tufts run down the outer side of the upper arm at y = −0.4, −0.75 and −1.1.
                // They are in the upper sculpt, so bending the elbow leaves them in place.
                arms.upper.Cone(fur, new Vector3(side * 0.45f, -0.4f - t * 0.35f, -0.15f), new Vector3(0.4f, 0.55f, 0.4f),
                    new Vector3(0f, 0f, side * -140f));
            }
            arms.Finish();
            var leg = side < 0 ? limbs.leftLeg! : limbs.rightLeg!;
            var legs = Limb(leg, "Yeti leg" + Side(side), fur, 0.7f, 0.7f, 0.55f, 0.5f);
            legs.lower.Ball(shade, new Vector3(0f, -0.55f, 0.4f), new Vector3(1.3f, 0.55f, 1.9f));
            for (var t = 0; t < 3; t++)
            {
                // Toe and claw use the same X and the claw starts further forward, so each claw
                // grows out of its own toe; shift them together.
                legs.lower.Ball(shade, new Vector3((t - 1f) * 0.38f, -0.55f, 1.28f), new Vector3(0.4f, 0.38f, 0.45f));
                legs.lower.Horn(claw, new Vector3((t - 1f) * 0.38f, -0.6f, 1.45f), 0.25f, 0.08f, 50f, new Vector3(80f, 0f, 0f));
            }
            legs.Finish();
        }

        var h = new MonsterBody { limbs = limbs, height = 5.6f };
        var back = GameObject.Create("IceSpikes", limbs.body);
        var ice = new Sculpt("Yeti ice spikes", back.transform);
        for (var i = 0; i < 4; i++)
        {
            // The inner two spikes sit at y = 2.175 and the outer two at 1.925, leaning outward by
            // 9° and 27°.
            ice.Cone(Tone.Flat("#7FE8FF"), new Vector3((i - 1.5f) * 0.6f, 2.3f - MathF.Abs(i - 1.5f) * 0.25f, -1.05f), new Vector3(0.4f, 1.1f, 0.4f),
                new Vector3(-35f, 0f, (i - 1.5f) * -18f));
        }
        ice.Finish();
        h.weapons.Add(back);
        for (var side = -1; side <= 1; side += 2)
        {
            h.weapons.Add(ShoulderSpikes(limbs.body, "Yeti", side, new Vector3(side * 1.45f, 2.55f, 0f), 1.2f, "#9FB4C8", "#DDF6FF"));
            h.weapons.Add(Blade(side < 0 ? limbs.leftArm : limbs.rightArm, "Yeti", side, 1.5f, 0.5f, "#9FB4C8", "#7FE8FF"));
        }
        return h;
    }

    /// <summary>
    /// The leading space is wanted, because the result is appended to a part name: "Ogre arm"
    /// becomes "Ogre arm L".
    /// </summary>
    private static string Side(int side) => side < 0 ? " L" : " R";

    /// <summary>Moves the shoulders forward and turns the arms out at rest, so they hang clear of a big belly.</summary>
    private static void Splay(PoseLimbs limbs, float forward, float outward)
    {
        // The shift is added to the position the rig gave the shoulder, whereas the rotation below
        // replaces the rig's. An arm hangs down −Y, so a negative Z turn swings it toward −X,
        // which is outward on the left, and a positive one does so on the right.
        limbs.leftArm.upper.localPosition += new Vector3(0f, 0f, forward);
        limbs.rightArm.upper.localPosition += new Vector3(0f, 0f, forward);
        limbs.leftArm.upper.localRotation = Rotation.Euler(0f, 0f, -outward);
        limbs.rightArm.upper.localRotation = Rotation.Euler(0f, 0f, outward);
    }

    /// <summary>The two sculpts of an arm or a leg, open while a design adds its hands, feet and fur.</summary>
    private sealed class LimbSculpts
    {
        /// <summary>
        /// Fixed to the shoulder or hip pivot; the lower sculpt is fixed to the elbow or knee,
        /// which is what lets the limb bend.
        /// </summary>
        public required Sculpt upper;
        public required Sculpt lower;

        /// <summary>
        /// Call it once the design has added its last hand, foot or fur part to either sculpt.
        /// </summary>
        public void Finish()
        {
            upper.Finish();
            lower.Finish();
        }
    }

    /// <summary>
    /// A ball at the shoulder (hip), an upper segment tapering to the elbow (knee) and a lower one swelling or
    /// tapering to the wrist (ankle): round joins all the way down.
    /// </summary>
    private static LimbSculpts Limb(LimbHandles limb, string name, Tone tone, float joint, float upper, float middle, float end)
    {
        // The four numbers are radii: of the ball at the joint, then of the limb at its top, at
        // its middle joint and at its end. Both segments use the same middle radius, so they match
        // in width where they meet.
        var sculpts = new LimbSculpts { upper = new Sculpt(name + " upper", limb.upper), lower = new Sculpt(name + " lower", limb.lower) };
        // The next pivot hangs below this one at a negative Y, so negating it gives the segment's
        // length. Lengths thus come from the rig, and a change in RigSize carries through to the
        // sculpts.
        sculpts.upper.Ball(tone, Vector3.Zero, new Vector3(joint * 2f, joint * 2f, joint * 2f))
            .Limb(tone, Vector3.Zero, upper, middle, -limb.lower.localPosition.Y);
        sculpts.lower.Limb(tone, Vector3.Zero, middle, end, -limb.hand.localPosition.Y);
        return sculpts;
    }

    /// <summary>
    /// Accepts null because Finish may return no renderer; in that case there is simply no shadow.
    /// </summary>
    private static void CastShadow(MeshRenderer? renderer, float radius)
    {
        if (renderer is not null)
        {
            renderer.blobShadow = true;
            renderer.blobShadowRadius = radius;
        }
    }

    private static void Eyes(Sculpt head, Vector3 centre, float spread, float size, string white, string pupil)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            // White, pupil and glint are set ever further forward, by 0, 0.3 and 0.42 of the size,
            // so that each shows in front of the last. All offsets scale with the size, and the
            // glint's X shift is mirrored so that the two eyes match.
            var at = centre + new Vector3(side * spread, 0f, 0f);
            head.Ball(Tone.Bright(white), at, new Vector3(size, size, size * 0.7f), default, 4, 8)
                .Ball(Tone.Bright(pupil), at + new Vector3(0f, -size * 0.05f, size * 0.3f), new Vector3(size * 0.5f, size * 0.5f, size * 0.25f), default, 3, 8)
                .Ball(Tone.Bright("#FFFFFF"), at + new Vector3(side * size * 0.12f, size * 0.14f, size * 0.42f), new Vector3(size * 0.16f, size * 0.16f, size * 0.06f), default, 2, 6);
        }
    }

    /// <summary>A metal pad with a crest of spikes over one shoulder.</summary>
    private static GameObject ShoulderSpikes(Transform body, string design, int side, Vector3 at, float size, string metal, string spike)
    {
        // The pad is its own object, placed at the shoulder, so the parts below are positioned
        // around zero and the whole pad can be switched at once.
        var pad = GameObject.Create(side < 0 ? "ShoulderSpikesL" : "ShoulderSpikesR", body);
        pad.transform.localPosition = at;
        var s = new Sculpt(design + " shoulder spikes" + Side(side), pad.transform)
            .Dome(Tone.Flat(metal), Vector3.Zero, new Vector3(size, size * 0.65f, size))
            .Cylinder(Tone.Flat("#6B4424"), new Vector3(0f, 0.02f, 0f), new Vector3(size * 1.04f, 0.12f, size * 1.04f));
        for (var i = 0; i < 3; i++)
        {
            // The three spikes stand in a row from back to front at −0.3, 0 and 0.3 of the size.
            // The Z turn of 25° leans them away from the neck on either side.
            s.Cone(Tone.Flat(spike), new Vector3(side * size * 0.1f, size * 0.35f, (i - 1) * size * 0.3f), new Vector3(0.25f, 0.7f, 0.25f) * size,
                new Vector3((i - 1) * -20f, 0f, side * -25f));
        }
        s.Finish();
        return pad;
    }

    /// <summary>A blade strapped along the outside of the forearm, past the fist, and spikes over the knuckles.</summary>
    private static GameObject Blade(LimbHandles arm, string design, int side, float length, float fist, string metal, string edge)
    {
        var blade = GameObject.Create(side < 0 ? "BladeL" : "BladeR", arm.lower);
        // The forearm's length, read from the rig as in Limb, so the blade fits the arm of any
        // design.
        var lowerLength = -arm.hand.localPosition.Y;
        // The origin is moved outward by three quarters of the fist size and 45% of the way down
        // the forearm. Parts that belong on the arm itself have to undo this shift, as the strap
        // does with its −side term.
        blade.transform.localPosition = new Vector3(side * fist * 0.75f, -lowerLength * 0.45f, 0f);
        // The box is centred at −0.35 of the length and so ends at −0.85 of it, which is where the
        // 0.5 tall cone takes over. For a length of 1.6 the metal ends at −1.36 and the point is
        // at −1.86. The cone has 4 sides to suit the flat box.
        var s = new Sculpt(design + " blade" + Side(side), blade.transform)
            .Cylinder(Tone.Shaded("#6B4424"), new Vector3(-side * fist * 0.75f, 0.1f, 0f), new Vector3(fist * 1.9f, 0.22f, fist * 1.9f))
            .Box(Tone.Flat(metal), new Vector3(0f, -length * 0.35f, 0.1f), new Vector3(0.09f, length, 0.42f))
            .Cone(Tone.Flat(edge), new Vector3(0f, -length * 0.85f - 0.25f, 0.1f), new Vector3(0.09f, 0.5f, 0.42f), new Vector3(180f, 0f, 0f), 4);
        // The knuckle spikes sit on the fist, in front of the hand's end point.
        var knuckles = new Vector3(-side * fist * 0.75f, lowerLength * 0.45f - lowerLength - 0.15f, fist * 0.75f);
        for (var i = 0; i < 3; i++)
        {
            // Spread sideways by 0.4 of the fist size, and turned 90° about X so that they point
            // forward.
            s.Cone(Tone.Flat(edge), knuckles + new Vector3((i - 1) * fist * 0.4f, 0f, 0f), new Vector3(0.16f, 0.45f, 0.16f), new Vector3(90f, 0f, 0f));
        }
        s.Finish();
        return blade;
    }
}

/// <summary>What one design's builder makes before the shared anchors are added.</summary>
internal sealed class MonsterBody
{
    public required PoseLimbs limbs;
    public required float height;
    /// <summary>
    /// Filled by the design method while the weapons are still switched on. Build passes this same
    /// list to the handles rather than a copy.
    /// </summary>
    public readonly List<GameObject> weapons = new();
}
