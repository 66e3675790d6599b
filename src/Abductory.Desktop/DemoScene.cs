/*
 * Builds a fixed showcase scene in code. Register hands Build to the SceneManager as the scene's
 * builder, and Build creates the objects from back to front of the feature list: camera and light,
 * solid shapes, special materials, particles, world-space labels and the screen canvas. Part makes
 * the solid ones, giving each a material of its own. The three small components at the end then
 * animate their objects each frame, two of them by changing that material, which is why it must
 * not be shared.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;

namespace Abductory.Desktop;

/// <summary>
/// The host's own little scene, opened when the game registers none: a ground, a row of every primitive, a
/// scrolling belt, a filling ghost, a camera, a sun and a label. Shows at a glance that drawing works.
/// </summary>
public static class DemoScene
{
    public const int BuildIndex = 0;
    public const string Name = "Demo";

    /// <summary>
    /// Only registers the builder; the objects come into being when Build is called.
    /// </summary>
    public static void Register() => SceneManager.Register(BuildIndex, Name, Build);

    private static void Build()
    {
        var cam = GameObject.Create("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 9f, -13f);
        cam.transform.LookAt(new Vector3(0f, 0.8f, 1.5f));
        cam.fieldOfView = 50f;

        var sun = GameObject.Create("Sun").AddComponent<DirectionalLight>();
        sun.transform.rotation = Rotation.LookRotation(new Vector3(-0.5f, -1f, 0.6f));

        // One unit thick and centred at -0.5, so its top is y = 0, the level the other heights are
        // measured from.
        Part("Ground", PrimitiveShape.Cube, new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), "#7CCB4E");
        // Its top lies at 0.02, just above the ground, so the two surfaces do not fight for the
        // same depth.
        Part("Path", PrimitiveShape.Cube, new Vector3(0f, 0.01f, 4f), new Vector3(16f, 0.02f, 3f), "#E9D8A6");

        var shapes = new[]
        {
            (PrimitiveShape.Cube, "#FF5A5F"), (PrimitiveShape.Sphere, "#FFC93C"), (PrimitiveShape.Cylinder, "#3FA7F5"),
            (PrimitiveShape.Cone, "#9B5DE5"), (PrimitiveShape.Pyramid, "#FF8C42"), (PrimitiveShape.Capsule, "#00C2A8"),
            (PrimitiveShape.Torus, "#F15BB5"), (PrimitiveShape.Dome, "#7BDFF2"),
        };
        for (var i = 0; i < shapes.Length; i++)
        {
            var (shape, hex) = shapes[i];
            // Eight shapes two units apart run from -7 to 7, centred on the camera's x. The tag
            // and bar below repeat two of these positions, so a change in order or spacing must
            // move them too.
            var x = -7f + i * 2f;
            var height = shape == PrimitiveShape.Capsule ? 2f : 1f;
            // Centre height before scaling: 0.5 for most shapes, 1 for the taller capsule, and 0
            // for the dome, which is placed by its base.
            var y = shape == PrimitiveShape.Dome ? 0f : height * 0.5f;
            var r = Part(shape.ToString(), shape, new Vector3(x, y, 0f), Vector3.One * 1.2f, hex);
            // Lifts the centre by the same 1.2 as the scale. A cube left at 0.5 would reach 0.1
            // below the ground; at 0.6 it stands on it.
            r.transform.position = new Vector3(x, y * 1.2f, 0f);
            r.blobShadow = true;
            r.blobShadowRadius = 0.7f;
            if (shape is PrimitiveShape.Cube or PrimitiveShape.Torus)
            {
                r.gameObject.AddComponent<DemoSpin>();
            }
        }

        var belt = Part("Belt", PrimitiveShape.Cube, new Vector3(-3f, 0.3f, 5f), new Vector3(7f, 0.6f, 1.6f), "#3D4451");
        // Replaces the plain material from Part with a striped one, whose offset DemoBeltScroll
        // moves.
        belt.sharedMaterial = new Material("Belt", Color.FromHex("#3D4451"), ShaderKind.Stripes)
        {
            secondaryColor = Color.FromHex("#FFD23F"),
        };
        belt.gameObject.AddComponent<DemoBeltScroll>();

        var ghost = Part("Ghost", PrimitiveShape.Cube, new Vector3(4f, 1f, 5f), new Vector3(1.6f, 2f, 1.6f), "#5BC0EB");
        // The Fill material shows the level that DemoGhostFill writes to it; the second colour is
        // mostly transparent.
        ghost.sharedMaterial = new Material("Ghost", Color.FromHex("#5BC0EB"), ShaderKind.Fill)
        {
            secondaryColor = new Color(1f, 1f, 1f, 0.3f),
            emission = 0.2f,
        };
        ghost.gameObject.AddComponent<DemoGhostFill>();

        var glow = Part("Glow", PrimitiveShape.Cylinder, new Vector3(7f, 1.5f, 5f), new Vector3(1.2f, 3f, 1.2f), "#7CFFDB");
        glow.sharedMaterial = new Material("Glow", new Color(0.49f, 1f, 0.86f, 0.4f), ShaderKind.Unlit) { emission = 1f };

        var fountain = GameObject.Create("Fountain").AddComponent<ParticleEffect>();
        fountain.transform.position = new Vector3(1f, 0.2f, 6f);
        fountain.loop = true;
        fountain.playOnEnable = true;
        fountain.duration = 5f;
        // With a lifetime of 1.4 this keeps about 40 × 1.4 = 56 particles alive, well below the
        // limit of 128.
        fountain.emissionRate = 40f;
        fountain.startSpeed = 6f;
        fountain.gravity = 1f;
        fountain.startLifetime = 1.4f;
        fountain.startSize = 0.25f;
        fountain.endSize = 0.1f;
        fountain.color = Color.FromHex("#FFD23F");
        fountain.endColor = Color.FromHex("#FF5A5F").WithAlpha(0.2f);
        fountain.maxParticles = 128;

        // Hangs over the capsule, which is sixth in the row at x = -7 + 5 × 2 = 3 and reaches up
        // to 2.4.
        var tag = UIFactory.CreateWorldCanvas("CapsuleTag", null, new Vector3(3f, 3.1f, 0f), new Vector2(220f, 70f), 0.012f);
        UIFactory.CreatePanel(tag, "Back", new Color(0f, 0f, 0f, 0.5f), null, 30f);
        UIFactory.CreateLabel(tag, "Count", "3/5", 44f, Color.white, null, TextAlign.Center, true);
        var barCanvas = UIFactory.CreateWorldCanvas("CubeBar", null, new Vector3(-7f, 2.2f, 0f), new Vector2(200f, 30f), 0.012f);
        // Sits over the cube at x = -7. The fill level is set on the image CreateBar returns.
        UIFactory.CreateBar(barCanvas, "Health", UIPlace.Fill(), new Color(0.1f, 0.1f, 0.1f, 0.7f), Color.FromHex("#FF5A5F"),
            FillMethod.Horizontal, 12f).fillAmount = 0.65f;

        var canvas = UIFactory.CreateCanvas("DemoCanvas");
        var shapeRow = new[] { ImageShape.Coin, ImageShape.Star, ImageShape.Ring, ImageShape.Circle, ImageShape.Arrow, ImageShape.Hand };
        for (var i = 0; i < shapeRow.Length; i++)
        {
            // Six images 200 apart run from -500 to 500, centred on the bottom anchor. The white
            // given to the circle is replaced further down.
            var img = UIFactory.CreateImage(canvas, "Shape" + i, UIPlace.At(Anchor.Bottom, -500f + i * 200f, -40f, 130f, 130f),
                i == 0 ? Color.FromHex("#FFC93C") : i == 1 ? Color.FromHex("#FFD23F") : Color.white, shapeRow[i]);
            if (shapeRow[i] == ImageShape.Ring)
            {
                img.fillMethod = FillMethod.Radial360;
                img.fillAmount = 0.7f;
                img.thickness = 18f;
            }
            if (shapeRow[i] == ImageShape.Circle)
            {
                img.color = Color.FromHex("#3FA7F5");
                img.fillMethod = FillMethod.Radial360;
                img.fillAmount = 0.4f;
            }
        }
        UIFactory.CreateJoystick(canvas, "Stick", UIPlace.At(Anchor.BottomLeft, 60f, -60f, 240f, 240f), 110f);

        var panel = UIFactory.CreatePanel(canvas, "Banner", new Color(0f, 0f, 0f, 0.45f),
            UIPlace.At(Anchor.Top, 0f, 30f, 900f, 110f), 28f);
        // Parented to the panel, so the title moves with the banner.
        UIFactory.CreateLabel(panel, "Title", "Abductory", 64f, Color.white, null, TextAlign.Center, true);
    }

    /// <summary>
    /// Creates a new material on each call, so animating or recolouring one part leaves the others
    /// alone. Position is the object's origin, not its base.
    /// </summary>
    private static MeshRenderer Part(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, string hex)
    {
        var go = GameObject.Create(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.sharedMaterial = new Material(name, Color.FromHex(hex));
        return r;
    }
}

/// <summary>Turns its object slowly so the light visibly plays over it.</summary>
public sealed class DemoSpin : Component
{
    /// <summary>
    /// Scaled by the frame time, so the turning speed does not depend on the frame rate.
    /// </summary>
    protected override void Update() => transform.Rotate(new Vector3(0f, 40f * Time.deltaTime, 0f));
}

/// <summary>Scrolls a belt's stripes.</summary>
public sealed class DemoBeltScroll : Component
{
    protected override void Update()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            // Computed from the total time rather than added up, so the offset advances by 0.5 per
            // second and no state is kept between frames.
            renderer.sharedMaterial.SetTextureOffset("_BaseMap", new Vector2(0f, Time.time * 0.5f));
        }
    }
}

/// <summary>Fills a ghost up and starts over.</summary>
public sealed class DemoGhostFill : Component
{
    protected override void Update()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            // The sine is mapped to 0 to 1 and then to 0.2 to 0.8, so the level swings smoothly up
            // and down, about once every 4.2 seconds, and is never quite empty or full.
            renderer.sharedMaterial.SetFloat("_Fill", 0.2f + 0.6f * (0.5f + 0.5f * MathF.Sin(Time.time * 1.5f)));
        }
    }
}
