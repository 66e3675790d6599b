using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>A built worker figure: its pivots, the load's anchor, the counter's anchor and the hands' holds.</summary>
public sealed class WorkerFigure
{
    public required GameObject root;
    public required PoseLimbs limbs;
    public required Transform pointCarrier;
    public required Transform counterAnchor;
    public required Transform leftHandCarrier;
    public required Transform rightHandCarrier;
    public float height;
}

/// <summary>The hat that tells one worker from another at a glance.</summary>
public enum WorkerHat
{
    Cap,
    HardHat,
    Beanie,
    Helmet,
    Horns,
}

/// <summary>Colours, hat and chest badge of one worker figure.</summary>
public readonly record struct WorkerLook(string name, string skin, string suit, string hat, WorkerHat hatStyle,
    Func<Transform, ItemHandles> badge, float scale, bool onBack);

/// <summary>
/// The hired workers and the catching monster: cyan aliens in work suits, each in its job's colour (the colour
/// of the zone it serves), with its own hat and a little model of what it carries on its chest. Built on the
/// shared rig, so the pose component walks them and the arm solvers hold their load.
/// </summary>
public static class WorkerModels
{
    public const float WorkerScale = 1.45f;
    public const float MonsterScale = 2.6f;

    /// <summary>Looks by assistant id: bag loader, loader of bodies, loader of brains, catcher of people.</summary>
    public static readonly WorkerLook[] Looks =
    {
        new("BagLoader", "#3FD6C6", "#FF8A2A", "#FFD21F", WorkerHat.HardHat, ItemModels.Sack, WorkerScale, false),
        new("BodyLoader", "#3FD6C6", "#E2483D", "#FFFFFF", WorkerHat.Cap, ItemModels.BodyPart, WorkerScale, false),
        new("BrainLoader", "#3FD6C6", "#B44DFF", "#FF8FB8", WorkerHat.Beanie, ItemModels.Brain, WorkerScale, false),
        new("PeopleCatcher", "#3FD6C6", "#2E7BFF", "#3CFF7A", WorkerHat.Helmet, ItemModels.CapturedHuman, WorkerScale, true),
    };

    public static readonly WorkerLook Monster =
        new("CatchMonster", "#7B3FE4", "#2A2E38", "#FF4DA6", WorkerHat.Horns, ItemModels.CapturedHuman, MonsterScale, true);

    /// <summary>Height of the figure (feet to cap) at scale 1.</summary>
    public const float BaseHeight = 1.75f;

    public static WorkerFigure Build(Transform parent, in WorkerLook look)
    {
        var figure = ArtKit.Node("Figure", parent, Vector3.Zero);
        figure.localScale = new Vector3(look.scale, look.scale, look.scale);
        var limbs = Rig.Build(figure, new RigSize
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
        var skin = ArtKit.Lit(look.skin);
        var dark = ArtKit.Lit("#1E3A4A");
        var suit = ArtKit.Lit(look.suit);
        var hat = ArtKit.Lit(look.hat);
        ArtKit.Capsule("Torso", limbs.body, new Vector3(0f, 0.26f, 0f), new Vector3(0.5f, 0.32f, 0.4f), suit);
        ArtKit.Box("Belt", limbs.body, new Vector3(0f, 0.04f, 0f), new Vector3(0.52f, 0.08f, 0.42f), dark);
        ArtKit.Part("Skull", limbs.head, PrimitiveShape.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.62f, 0.54f, 0.56f), skin);
        var eye = ArtKit.Lit("#101018");
        ArtKit.Part("EyeL", limbs.head, PrimitiveShape.Sphere, new Vector3(-0.13f, 0.3f, 0.24f), new Vector3(0.16f, 0.22f, 0.1f), eye, new Vector3(0f, 0f, 25f));
        ArtKit.Part("EyeR", limbs.head, PrimitiveShape.Sphere, new Vector3(0.13f, 0.3f, 0.24f), new Vector3(0.16f, 0.22f, 0.1f), eye, new Vector3(0f, 0f, -25f));
        Hat(limbs.head, look.hatStyle, hat);

        // The job's badge: a small copy of the carried item on the chest and another on the back.
        Badge(limbs.body, look.badge, new Vector3(0f, 0.3f, 0.21f), 0f);
        Badge(limbs.body, look.badge, new Vector3(0f, 0.3f, -0.21f), 180f);

        Rig.Dress(limbs.leftArm, 0.12f, suit, skin, new Vector3(0.14f, 0.14f, 0.14f));
        Rig.Dress(limbs.rightArm, 0.12f, suit, skin, new Vector3(0.14f, 0.14f, 0.14f));
        Rig.Dress(limbs.leftLeg!, 0.16f, suit, dark, new Vector3(0.17f, 0.1f, 0.26f));
        Rig.Dress(limbs.rightLeg!, 0.16f, suit, dark, new Vector3(0.17f, 0.1f, 0.26f));

        // Cargo sits on the forearms in front of the chest, the hands holding its sides. Caught humans ride on a
        // rack on the back, as on the carrier, the hands up at the shoulders holding the pile.
        Transform pointCarrier, lHand, rHand;
        if (look.onBack)
        {
            ArtKit.Box("Rack", limbs.root, new Vector3(0f, 0.72f, -0.42f), new Vector3(0.56f, 0.05f, 0.36f), ArtKit.Lit("#FFD21F"));
            ArtKit.Box("Frame", limbs.body, new Vector3(0f, 0.3f, -0.24f), new Vector3(0.36f, 0.4f, 0.08f), ArtKit.Lit("#6C7A96"));
            pointCarrier = ArtKit.Node("PointCarrier", limbs.root, new Vector3(0f, 0.76f, -0.42f));
            lHand = ArtKit.Node("LHandCarrier", limbs.root, new Vector3(-0.3f, 1.28f, -0.12f));
            rHand = ArtKit.Node("RHandCarrier", limbs.root, new Vector3(0.3f, 1.28f, -0.12f));
        }
        else
        {
            pointCarrier = ArtKit.Node("PointCarrier", limbs.root, new Vector3(0f, 0.78f, 0.55f));
            lHand = ArtKit.Node("LHandCarrier", limbs.root, new Vector3(-0.3f, 0.85f, 0.5f));
            rHand = ArtKit.Node("RHandCarrier", limbs.root, new Vector3(0.3f, 0.85f, 0.5f));
        }
        return new WorkerFigure
        {
            root = parent.gameObject,
            limbs = limbs,
            pointCarrier = pointCarrier,
            counterAnchor = ArtKit.Node("CounterAnchor", parent, new Vector3(0f, BaseHeight * look.scale + 0.9f, 0f)),
            leftHandCarrier = lHand,
            rightHandCarrier = rHand,
            height = BaseHeight * look.scale,
        };
    }

    private static void Badge(Transform body, Func<Transform, ItemHandles> item, Vector3 at, float yaw)
    {
        var holder = ArtKit.Node("Badge", body, at, yaw);
        ArtKit.Part("Plate", holder, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.02f, 0.3f),
            ArtKit.Lit("#FAFAFA"), new Vector3(90f, 0f, 0f));
        var icon = ArtKit.Node("Icon", holder, new Vector3(0f, 0f, 0.01f));
        icon.localScale = new Vector3(0.22f, 0.22f, 0.22f);
        item(icon);
    }

    private static void Hat(Transform head, WorkerHat style, Material colour)
    {
        switch (style)
        {
            case WorkerHat.Cap:
                ArtKit.Part("Cap", head, PrimitiveShape.Dome, new Vector3(0f, 0.4f, 0f), new Vector3(0.6f, 0.36f, 0.6f), colour);
                ArtKit.Box("Peak", head, new Vector3(0f, 0.42f, 0.3f), new Vector3(0.4f, 0.04f, 0.26f), colour);
                break;
            case WorkerHat.HardHat:
                ArtKit.Part("Shell", head, PrimitiveShape.Dome, new Vector3(0f, 0.42f, 0f), new Vector3(0.66f, 0.42f, 0.66f), colour);
                ArtKit.Part("Brim", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.43f, 0f), new Vector3(0.84f, 0.03f, 0.84f), colour);
                ArtKit.Box("Ridge", head, new Vector3(0f, 0.62f, 0f), new Vector3(0.08f, 0.06f, 0.5f), ArtKit.Lit("#E0A800"));
                break;
            case WorkerHat.Beanie:
                ArtKit.Part("Beanie", head, PrimitiveShape.Dome, new Vector3(0f, 0.38f, 0f), new Vector3(0.64f, 0.5f, 0.62f), colour);
                ArtKit.Part("Cuff", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.66f, 0.08f, 0.64f), ArtKit.Lit("#E0668F"));
                ArtKit.Part("Pompom", head, PrimitiveShape.Sphere, new Vector3(0f, 0.66f, 0f), new Vector3(0.2f, 0.2f, 0.2f), ArtKit.Lit("#FFFFFF"));
                break;
            case WorkerHat.Helmet:
                ArtKit.Part("Helmet", head, PrimitiveShape.Dome, new Vector3(0f, 0.4f, 0f), new Vector3(0.66f, 0.44f, 0.64f), colour);
                ArtKit.Part("Siren", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.66f, 0f), new Vector3(0.14f, 0.14f, 0.14f), ArtKit.Unlit("#FF4D4D"));
                ArtKit.Part("Visor", head, PrimitiveShape.Cube, new Vector3(0f, 0.3f, 0.27f), new Vector3(0.5f, 0.14f, 0.06f), ArtKit.Glow("#9DE7FF", 0.6f));
                break;
            case WorkerHat.Horns:
                for (var side = -1; side <= 1; side += 2)
                {
                    ArtKit.Part("Horn", head, PrimitiveShape.Cone, new Vector3(side * 0.22f, 0.6f, 0f), new Vector3(0.14f, 0.34f, 0.14f),
                        colour, new Vector3(0f, 0f, -side * 25f));
                }
                ArtKit.Part("Crest", head, PrimitiveShape.Dome, new Vector3(0f, 0.44f, -0.04f), new Vector3(0.5f, 0.3f, 0.5f), ArtKit.Lit("#4A2A8C"));
                break;
        }
    }
}
