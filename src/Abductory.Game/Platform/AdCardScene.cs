using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Platform;

/// <summary>
/// The picture on the simulated advert card: a little scene of the game built from the game's own models (the
/// carrier beaming up a human, people running, an armed monster heading for the base), seen by a camera of its
/// own far below any level. It is switched on only while a card is up, so it costs nothing the rest of the time.
/// </summary>
public sealed class AdCardScene : Component
{
    /// <summary>Far below every level, so the level's camera never sees it and its camera sees nothing else.</summary>
    public static readonly Vector3 Origin = new(0f, -2000f, 0f);

    // The scene sways gently so the still card does not read as a frozen frame.
    private const float SwayDegrees = 9f;
    private const float SwaySeconds = 7f;

    // Framed for a wide window; narrower windows widen the view and back off so the whole scene stays in.
    private static readonly Vector3 Aim = new(0.3f, 1.8f, 1.5f);
    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0f, -4.7f, 16.5f));
    private const float ViewDistance = 17f;
    private const float WideFieldOfView = 48f;
    private const float WideAspect = 16f / 9f;
    private const float NarrowestFieldOfView = 75f;

    public readonly Transform turntable;
    public readonly Transform liftedHuman;
    public readonly Camera view;
    private float clock;

    private AdCardScene(Transform turntable, Transform liftedHuman, Camera view)
    {
        this.turntable = turntable;
        this.liftedHuman = liftedHuman;
        this.view = view;
    }

    public static AdCardScene Build(Transform parent)
    {
        var root = GameObject.Create("AdCardScene", parent);
        root.transform.position = Origin;
        var table = ArtKit.Node("Turntable", root.transform, Vector3.Zero);

        ArtKit.Part("Field", table, PrimitiveShape.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(34f, 0.2f, 34f), ArtKit.Lit("#7BC86C"));
        ArtKit.Part("Path", table, PrimitiveShape.Cube, new Vector3(2f, 0.01f, 4f), new Vector3(3f, 0.02f, 22f), ArtKit.Lit("#E8D9A0"),
            new Vector3(0f, 30f, 0f));
        BaseWall(table);
        var pine = ArtKit.Lit("#3F8F4A");
        Span<Vector3> trees = stackalloc Vector3[] { new(-10f, 0f, 6f), new(-7f, 0f, 10f), new(11f, 0f, -2f), new(-12f, 0f, -1f), new(6f, 0f, 12f) };
        for (var i = 0; i < trees.Length; i++)
        {
            ArtKit.Part("Tree" + i, table, PrimitiveShape.Cone, trees[i] + new Vector3(0f, 1.3f, 0f), new Vector3(1.8f, 2.6f, 1.8f), pine);
        }

        var carrierAt = ArtKit.Node("Carrier", table, new Vector3(-4.5f, 0f, -0.5f), 80f);
        var carrier = CarrierModel.Build(carrierAt);
        carrier.beam.SetActive(true);
        carrierAt.localScale = new Vector3(1.15f);

        var lifted = ArtKit.Node("Lifted", table, new Vector3(0.4f, 1.4f, 0.4f), -60f);
        var human = HumanModel.Build(lifted, 2);
        human.limbs.leftArm.upper.localRotation = Rotation.Euler(0f, 0f, -150f);
        human.limbs.rightArm.upper.localRotation = Rotation.Euler(0f, 0f, 140f);
        lifted.localRotation = Rotation.Euler(0f, -60f, 18f);

        Span<Vector3> runners = stackalloc Vector3[] { new(1.5f, 0f, 3.5f), new(-1.2f, 0f, 4.8f), new(3.2f, 0f, -2.2f) };
        for (var i = 0; i < runners.Length; i++)
        {
            var at = ArtKit.Node("Runner" + i, table, runners[i], 200f + i * 40f);
            var runner = HumanModel.Build(at, 4 + i);
            runner.limbs.leftLeg!.upper.localRotation = Rotation.Euler(35f, 0f, 0f);
            runner.limbs.rightLeg!.upper.localRotation = Rotation.Euler(-35f, 0f, 0f);
            runner.limbs.leftArm.upper.localRotation = Rotation.Euler(-40f, 0f, 0f);
            runner.limbs.rightArm.upper.localRotation = Rotation.Euler(40f, 0f, 0f);
        }

        var monsterAt = ArtKit.Node("Monster", table, new Vector3(5.5f, 0f, 3.5f), 200f);
        var monster = MonsterModels.Build(monsterAt, 0);
        for (var i = 0; i < monster.weapons.Count; i++)
        {
            monster.weapons[i].SetActive(true);
        }
        monster.limbs.leftArm.upper.localRotation = Rotation.Euler(0f, 0f, -125f);
        monster.limbs.rightArm.upper.localRotation = Rotation.Euler(0f, 0f, 125f);

        var eye = GameObject.Create("AdCardCamera", root.transform);
        eye.transform.localPosition = Aim - ViewDirection * ViewDistance;
        eye.transform.localRotation = Rotation.LookRotation(ViewDirection, Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = WideFieldOfView;
        camera.depth = 1000f;
        camera.backgroundColor = Color.FromHex("#8ED6FF");
        var scene = root.AddComponent(new AdCardScene(table, lifted, camera));
        root.SetActive(false);
        return scene;
    }

    /// <summary>The humans' fortress in the distance, with its flag.</summary>
    private static void BaseWall(Transform table)
    {
        var stone = ArtKit.Lit("#B9BFC9");
        var shade = ArtKit.Lit("#8F97A3");
        var wall = ArtKit.Node("Base", table, new Vector3(9f, 0f, 11f), -25f);
        ArtKit.Box("Wall", wall, new Vector3(0f, 1.2f, 0f), new Vector3(9f, 2.4f, 1.4f), stone);
        for (var i = 0; i < 5; i++)
        {
            ArtKit.Box("Merlon" + i, wall, new Vector3(-4f + i * 2f, 2.7f, 0f), new Vector3(0.9f, 0.6f, 1.4f), stone);
        }
        for (var side = -1; side <= 1; side += 2)
        {
            ArtKit.Part("Tower", wall, PrimitiveShape.Cylinder, new Vector3(side * 4.8f, 1.8f, 0f), new Vector3(2.2f, 3.6f, 2.2f), shade);
            ArtKit.Part("Roof", wall, PrimitiveShape.Cone, new Vector3(side * 4.8f, 4.2f, 0f), new Vector3(2.6f, 1.4f, 2.6f), ArtKit.Lit("#3B6FD8"));
        }
        ArtKit.Part("Pole", wall, PrimitiveShape.Cylinder, new Vector3(0f, 3.9f, 0f), new Vector3(0.1f, 2.4f, 0.1f), shade);
        ArtKit.Box("Flag", wall, new Vector3(0.5f, 4.7f, 0f), new Vector3(1f, 0.6f, 0.05f), ArtKit.Lit("#E8413C"));
    }

    public void Show(bool shown)
    {
        clock = 0f;
        gameObject.SetActive(shown);
        Frame(Canvas.screenSize);
    }

    /// <summary>Keeps the wide view's width on screen: a taller view first, then a step back.</summary>
    public void Frame(Vector2 screen)
    {
        var aspect = screen.Y > 0f ? screen.X / screen.Y : WideAspect;
        var wideHalfWidth = MathF.Tan(WideFieldOfView * Rotation.Deg2Rad * 0.5f) * WideAspect;
        var fov = WideFieldOfView;
        var distance = ViewDistance;
        if (aspect < WideAspect)
        {
            fov = MathF.Min(NarrowestFieldOfView, 2f * MathF.Atan(wideHalfWidth / aspect) * Rotation.Rad2Deg);
            var halfWidth = MathF.Tan(fov * Rotation.Deg2Rad * 0.5f) * aspect;
            distance *= wideHalfWidth / halfWidth;
        }
        view.fieldOfView = fov;
        view.transform.localPosition = Aim - ViewDirection * distance;
    }

    /// <summary>Advances the sway and the lifted human's bob by real seconds (the game is held under a card).</summary>
    public void Turn(float seconds)
    {
        clock += seconds;
        Frame(Canvas.screenSize);
        var phase = MathF.Sin(clock * MathF.Tau / SwaySeconds);
        turntable.localRotation = Rotation.Euler(0f, phase * SwayDegrees, 0f);
        var bob = liftedHuman.localPosition;
        liftedHuman.localPosition = new Vector3(bob.X, 1.4f + 0.25f * MathF.Sin(clock * 2.5f), bob.Z);
    }
}
