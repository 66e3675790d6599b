using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>The player's carrier: a small green alien riding a hover disc, a beam gun in its hands.</summary>
public static class CarrierModel
{
    public const float Height = 3.1f;
    /// <summary>Half the hover disc's width: how far the carrier visibly reaches over the ground.</summary>
    public const float SaucerRadius = 1.35f;
    private static Mesh? beamMesh;
    private static Mesh? ringMesh;

    public static CarrierHandles Build(Transform parent)
    {
        var limbs = Rig.Build(parent, new RigSize
        {
            hip = 1.05f,
            shoulder = 0.62f,
            shoulderWidth = 0.46f,
            neck = 0.84f,
            upperArm = 0.42f,
            lowerArm = 0.38f,
        });
        var root = limbs.root;
        // A cooler, brighter green than the grass, so the alien stands out on the field.
        var green = ArtKit.Lit("#4FEA74");
        var dark = ArtKit.Lit("#1E8F45");

        // Hover disc with lights round its rim and a glow underneath.
        var disc = ArtKit.Node("Disc", root, new Vector3(0f, 0.5f, 0f));
        ArtKit.Part("Saucer", disc, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(SaucerRadius * 2f, 0.26f, SaucerRadius * 2f), ArtKit.Lit("#B8C2D6"));
        ArtKit.Part("Rim", disc, PrimitiveShape.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(2.1f, 0.16f, 2.1f), ArtKit.Lit("#6C7A96"));
        ArtKit.Part("Cockpit", disc, PrimitiveShape.Dome, new Vector3(0f, 0.1f, 0f), new Vector3(1.5f, 0.45f, 1.5f), ArtKit.Lit("#8E9BB4"));
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8f;
            ArtKit.Part("Light" + i, disc, PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 1.28f, 0f, MathF.Sin(a) * 1.28f),
                new Vector3(0.2f, 0.2f, 0.2f), ArtKit.Unlit(i % 2 == 0 ? "#FFE14D" : "#4DF2FF"));
        }
        ArtKit.Part("Glow", disc, PrimitiveShape.Cylinder, new Vector3(0f, -0.3f, 0f), new Vector3(1.7f, 0.3f, 1.7f), ArtKit.Glow("#7CFFDB", 0.35f));

        // Alien: pear body, big head, black eyes, antennae.
        var body = limbs.body;
        ArtKit.Capsule("Torso", body, new Vector3(0f, 0.38f, 0f), new Vector3(0.8f, 0.45f, 0.64f), green);
        ArtKit.Part("Belly", body, PrimitiveShape.Sphere, new Vector3(0f, 0.28f, 0.22f), new Vector3(0.54f, 0.54f, 0.36f), ArtKit.Lit("#A6F08F"));
        ArtKit.Part("Belt", body, PrimitiveShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.84f, 0.12f, 0.68f), ArtKit.Lit("#7B3FE4"));
        var head = limbs.head;
        ArtKit.Part("Skull", head, PrimitiveShape.Sphere, new Vector3(0f, 0.52f, 0f), new Vector3(1.3f, 1.1f, 1.12f), green);
        var eye = ArtKit.Lit("#101018");
        ArtKit.Part("EyeL", head, PrimitiveShape.Sphere, new Vector3(-0.27f, 0.54f, 0.47f), new Vector3(0.38f, 0.5f, 0.2f), eye, new Vector3(0f, 0f, 25f));
        ArtKit.Part("EyeR", head, PrimitiveShape.Sphere, new Vector3(0.27f, 0.54f, 0.47f), new Vector3(0.38f, 0.5f, 0.2f), eye, new Vector3(0f, 0f, -25f));
        ArtKit.Part("ShineL", head, PrimitiveShape.Sphere, new Vector3(-0.22f, 0.64f, 0.57f), new Vector3(0.08f, 0.08f, 0.03f), ArtKit.Unlit("#FFFFFF"));
        ArtKit.Part("ShineR", head, PrimitiveShape.Sphere, new Vector3(0.32f, 0.64f, 0.57f), new Vector3(0.08f, 0.08f, 0.03f), ArtKit.Unlit("#FFFFFF"));
        for (var side = -1; side <= 1; side += 2)
        {
            ArtKit.Part("Antenna", head, PrimitiveShape.Cylinder, new Vector3(side * 0.26f, 1.2f, 0f), new Vector3(0.06f, 0.4f, 0.06f), dark, new Vector3(0f, 0f, -side * 18f));
            ArtKit.Part("AntennaTip", head, PrimitiveShape.Sphere, new Vector3(side * 0.33f, 1.42f, 0f), new Vector3(0.18f, 0.18f, 0.18f), ArtKit.Unlit("#FF4DA6"));
        }
        Rig.Dress(limbs.leftArm, 0.18f, green, dark, new Vector3(0.2f, 0.2f, 0.2f));
        Rig.Dress(limbs.rightArm, 0.18f, green, dark, new Vector3(0.2f, 0.2f, 0.2f));

        // Beam gun held at the belly, pointing ahead and down.
        var gun = GameObject.Create("PickUpGun", body);
        gun.transform.localPosition = new Vector3(0.12f, 0.16f, 0.7f);
        gun.transform.localRotation = Rotation.Euler(25f, 0f, 0f);
        ArtKit.Box("Grip", gun.transform, new Vector3(0f, -0.12f, -0.15f), new Vector3(0.12f, 0.24f, 0.14f), ArtKit.Lit("#3A3F4F"));
        ArtKit.Part("Barrel", gun.transform, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.1f), new Vector3(0.24f, 0.6f, 0.24f), ArtKit.Lit("#7B3FE4"), new Vector3(90f, 0f, 0f));
        ArtKit.Part("Ring", gun.transform, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.3f), new Vector3(0.32f, 0.08f, 0.32f), ArtKit.Lit("#FFD21F"), new Vector3(90f, 0f, 0f));
        ArtKit.Part("Emitter", gun.transform, PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.42f), new Vector3(0.2f, 0.2f, 0.2f), ArtKit.Unlit("#7CFF6B"));
        var muzzle = ArtKit.Node("Muzzle", gun.transform, new Vector3(0f, 0f, 0.45f));

        // The far end of the beam on the ground ahead, and the point captured humans are attached to: two units
        // out along the beam, its local −Y pointing back into the gun so a local move to (0, −2, 0) swallows them.
        var beamEnd = ArtKit.Node("GunEndLinePoint", root, new Vector3(0f, 0.1f, 5.5f));
        var muzzleLocal = root.InverseTransformPoint(muzzle.position);
        var dir = Vector3.Normalize(beamEnd.localPosition - muzzleLocal);
        var beamStart = ArtKit.Node("GunStartLinePoint", root, muzzleLocal + dir * 2f);
        beamStart.localRotation = Rotation.LookRotation(Vector3.Normalize(Vector3.Cross(Vector3.UnitX, dir)), dir);

        // The beam: a soft translucent cone round a bright solid core, and a glowing ring where it lands. Pale,
        // not grass green, so it stands out from the field; the core is solid so the halo never hides it.
        var beam = GameObject.Create("Beam", root);
        var length = Vector3.Distance(muzzleLocal, beamEnd.localPosition);
        var aim = Rotation.LookRotation(dir, Vector3.UnitY);
        var beamRenderer = BeamCone(beam.transform, "Halo", muzzleLocal, aim, new Vector3(2.8f, 1.3f, length),
            new Material("BeamHalo", Color.FromHex("#B4FF96").WithAlpha(0.52f), ShaderKind.Unlit) { emission = 1f });
        BeamCone(beam.transform, "Core", muzzleLocal, aim, new Vector3(0.7f, 0.45f, length * 0.98f),
            new Material("BeamCore", Color.FromHex("#DDFFCF"), ShaderKind.Unlit) { emission = 1f });
        var landing = ArtKit.Node("Landing", beam.transform, new Vector3(beamEnd.localPosition.X, 0.05f, beamEnd.localPosition.Z));
        landing.localScale = new Vector3(3f, 1f, 3.4f);
        ArtKit.Mesh("Ring", landing, RingMesh, Vector3.Zero, new Material("BeamRing", Color.FromHex("#D4FFBE"), ShaderKind.Unlit) { emission = 1f });
        beam.SetActive(false);

        // Arm targets for the two poses.
        var lGun = ArtKit.Node("LHandGun", gun.transform, new Vector3(-0.12f, 0.02f, 0.16f));
        var rGun = ArtKit.Node("RHandGun", gun.transform, new Vector3(0.06f, -0.12f, -0.15f));
        var pointCarrier = ArtKit.Node("PointCarrier", root, new Vector3(0f, 1.35f, 1.25f));
        var lCarry = ArtKit.Node("LHandCarrier", root, new Vector3(-0.5f, 1.45f, 1.0f));
        var rCarry = ArtKit.Node("RHandCarrier", root, new Vector3(0.5f, 1.45f, 1.0f));

        // Backpack frame the captured humans pile on.
        ArtKit.Box("Backpack", body, new Vector3(0f, 0.36f, -0.42f), new Vector3(0.6f, 0.6f, 0.24f), ArtKit.Lit("#6C7A96"));
        ArtKit.Box("Rack", root, new Vector3(0f, 0.72f, -1.25f), new Vector3(1.1f, 0.1f, 0.8f), ArtKit.Lit("#FFD21F"));
        var pointHuman = ArtKit.Node("PointCarrierHuman", root, new Vector3(0f, 0.78f, -1.25f));

        var shield = GameObject.Create("Shield", root);
        shield.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        shield.transform.localScale = new Vector3(4f, 3.8f, 4f);
        var shieldRenderer = shield.AddComponent<MeshRenderer>();
        shieldRenderer.shape = PrimitiveShape.Sphere;
        shieldRenderer.sharedMaterial = ArtKit.Glow("#4DC3FF", 0.22f);
        shield.SetActive(false);

        return new CarrierHandles
        {
            root = root.gameObject,
            body = body,
            disc = disc,
            limbs = limbs,
            leftArm = limbs.leftArm,
            rightArm = limbs.rightArm,
            gun = gun,
            beamStart = beamStart,
            beamEnd = beamEnd,
            beam = beam,
            beamRenderer = beamRenderer,
            pointCarrierHuman = pointHuman,
            pointCarrier = pointCarrier,
            // Clear of the antenna tips (3.4 up) by more than the label's half height, seen from the follow camera too.
            counterAnchor = ArtKit.Node("CounterAnchor", root, new Vector3(0f, 4.4f, 0f)),
            leftHandGun = lGun,
            rightHandGun = rGun,
            leftHandCarrier = lCarry,
            rightHandCarrier = rCarry,
            shield = shield,
        };
    }

    private static MeshRenderer BeamCone(Transform parent, string name, Vector3 tip, Quaternion aim, Vector3 scale, Material material)
    {
        var cone = ArtKit.Node(name, parent, tip);
        cone.localRotation = aim;
        cone.localScale = scale;
        var renderer = cone.gameObject.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Custom;
        renderer.mesh = BeamMesh;
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>An open cone from its tip at the origin to a one-unit-wide mouth at z = 1.</summary>
    public static Mesh BeamMesh
    {
        get
        {
            if (beamMesh is null)
            {
                var b = new MeshBuilder();
                b.Cone(Matrix4x4.CreateRotationX(-MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0f, 0f, 0.5f), 10);
                beamMesh = b.ToMesh("Beam");
            }
            return beamMesh;
        }
    }

    /// <summary>A flat ring one unit across, a sixth of its radius thick, lying on y = 0.</summary>
    public static Mesh RingMesh
    {
        get
        {
            if (ringMesh is null)
            {
                const int sides = 24;
                var b = new MeshBuilder();
                var below = new Vector3(0f, -1f, 0f);
                for (var i = 0; i < sides; i++)
                {
                    var a0 = MathF.Tau * i / sides;
                    var a1 = MathF.Tau * (i + 1) / sides;
                    var o0 = new Vector3(MathF.Cos(a0) * 0.5f, 0f, MathF.Sin(a0) * 0.5f);
                    var o1 = new Vector3(MathF.Cos(a1) * 0.5f, 0f, MathF.Sin(a1) * 0.5f);
                    b.Triangle(o0, o1, o1 * 0.84f, below);
                    b.Triangle(o0, o1 * 0.84f, o0 * 0.84f, below);
                }
                ringMesh = b.ToMesh("BeamRing");
            }
            return ringMesh;
        }
    }
}
