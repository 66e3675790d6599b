using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>
/// Build index 5: the next level's number, a map of the four places with the saucer's route between them, and
/// the play button, which sits above the advert banner.
/// </summary>
public static class MenuScene
{
    /// <summary>The places in level order, one stop each; the marker wraps from the last back to the first.</summary>
    public static readonly string[] Places = { "PENTAGON", "CAPITOL", "WHITE HOUSE", "EGYPT" };

    /// <summary>Where each place's landmark stands on the map.</summary>
    public static readonly Vector3[] Sites =
    {
        new(-14f, 0f, -4f), new(-4f, 0f, 1.5f), new(-10.5f, 0f, 5f), new(11.5f, 0f, 0.5f),
    };

    /// <summary>How high the saucer hovers over a landmark: clear of its top, its beam reaching down to it.</summary>
    public const float HoverHeight = 4.6f;

    // The play button's bottom edge sits this far up, clear of the banner strip and its margin.
    private const float PlayLift = AdScreen.BannerHeight + 32f;

    public static void Build()
    {
        PauseUI.Ensure();
        var sun = GameObject.Create("Light");
        sun.transform.rotation = Rotation.Euler(55f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.fogStart = 400f;
        light.fogEnd = 900f;
        light.fogColor = Color.FromHex(MenuMapArt.Sea);

        var cameraObject = GameObject.Create("MenuCamera");
        cameraObject.transform.position = new Vector3(0f, 30f, -26f);
        cameraObject.transform.rotation = Rotation.Euler(50f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.backgroundColor = Color.FromHex(MenuMapArt.Sea);

        var map = GameObject.Create("Map");
        MenuMapArt.Ground(map.transform);

        var keep = new List<Transform>(Sites.Length * 6);
        var points = new List<Transform>(Sites.Length);
        for (var i = 0; i < Sites.Length; i++)
        {
            var top = MenuMapArt.Landmark(map.transform, i, Sites[i]);
            var stop = GameObject.Create("Stop" + (i + 1), map.transform);
            stop.transform.position = Sites[i] + new Vector3(0f, HoverHeight, 0f);
            points.Add(stop.transform);
            keep.Add(top);
            keep.Add(stop.transform);
            var plate = MenuMapArt.NamePlate(map.transform, Places[i], Sites[i]);
            // The landmark's sides and the plate's ends: a point's centre alone would let half a name off screen.
            for (var side = -1; side <= 1; side += 2)
            {
                keep.Add(ArtKit.Node("Side", map.transform, Sites[i] + new Vector3(side * 2.7f, 0f, 0f)));
                keep.Add(ArtKit.Node("PlateEnd", map.transform, plate.position + new Vector3(side * MenuMapArt.PlateHalfWidth, 0f, 0f)));
            }
            PathDots(map.transform, Sites[i], Sites[(i + 1) % Sites.Length]);
        }

        var ufo = BuildSaucer(map.transform);

        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        var header = UIFactory.CreatePanel(canvas, "Header", SceneUI.PanelDark, UIPlace.At(Anchor.Top, 0f, 24f, 420f, 250f), 40f);
        header.raycastTarget = false;
        UIFactory.CreateLabel(canvas, "LevelCaption", "LEVEL", 56f, SceneUI.Text,
            UIPlace.At(Anchor.Top, 0f, 36f, 600f, 70f), TextAlign.Center, true).raycastTarget = false;
        var number = UIFactory.CreateLabel(canvas, "LevelText", "1", 140f, SceneUI.Accent,
            UIPlace.At(Anchor.Top, 0f, 100f, 600f, 160f), TextAlign.Center, true);
        number.outline = true;
        number.raycastTarget = false;
        var play = UIFactory.CreateButton(canvas, "PlayButton", "PLAY", UIPlace.At(Anchor.Bottom, 0f, -PlayLift, 480f, 136f),
            SceneUI.Play, 72f, null, 40f);
        var curtain = SceneUI.CreateCurtain(canvas);
        SaveNotice.Place();

        var menuObject = GameObject.Create("MainMenu");
        var menu = menuObject.AddComponent(new MainMenu
        {
            currentTextLevel = number,
            fadeImage = curtain,
            fadeIn = SceneUI.Curtain,
            fadeOut = SceneUI.CurtainClear,
            ufoPoints = points,
            Ufo = ufo,
        });
        menuObject.AddComponent<SaveFile>();
        play.onClick.AddListener(menu.OpenGame);

        var framing = cameraObject.AddComponent<MapFraming>();
        framing.camera = camera;
        framing.keepInView = keep;
        framing.above = header.rectTransform;
        framing.below = play.GetComponent<RectTransform>();
        framing.focus = new Vector3(-1f, 0f, 0.5f);
        framing.Frame();
    }

    private static Transform BuildSaucer(Transform parent)
    {
        var ufo = GameObject.Create("Ufo", parent);
        ufo.transform.position = Sites[0] + new Vector3(0f, HoverHeight, 0f);
        var t = ufo.transform;
        // The beam reaches down from the hull towards the place below.
        ArtKit.Part("Beam", t, PrimitiveShape.Cone, new Vector3(0f, -HoverHeight * 0.5f + 0.4f, 0f),
            new Vector3(2.4f, HoverHeight - 0.8f, 2.4f), ArtKit.Glow("#9DFF8A", 0.28f), new Vector3(180f, 0f, 0f));
        Shape(t, "Hull", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(3.2f, 0.7f, 3.2f), "#B8C2CC");
        Shape(t, "Rim", PrimitiveShape.Torus, new Vector3(0f, -0.05f, 0f), new Vector3(3.3f, 0.5f, 3.3f), "#6C7A89");
        var dome = Shape(t, "Dome", PrimitiveShape.Dome, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 1.2f, 1.5f), "#7FE0FF");
        dome.sharedMaterial.emission = 0.3f;
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3f;
            var light = Shape(t, "Light" + i, PrimitiveShape.Sphere,
                new Vector3(MathF.Cos(angle) * 1.35f, -0.1f, MathF.Sin(angle) * 1.35f), new Vector3(0.3f), "#FFE066");
            light.sharedMaterial.emission = 0.8f;
        }
        return t;
    }

    /// <summary>The saucer's flight line between two places, dotted and kept off both landmarks.</summary>
    private static void PathDots(Transform parent, Vector3 from, Vector3 to)
    {
        const float spacing = 1.2f;
        const float clear = 2.6f;
        var length = Vector3.Distance(from, to);
        var dots = (int)((length - clear * 2f) / spacing);
        var dot = ArtKit.Unlit("#FFFFFF");
        for (var i = 0; i <= dots; i++)
        {
            var p = Vector3.Lerp(from, to, (clear + i * spacing) / length);
            ArtKit.Part("Dot", parent, PrimitiveShape.Cylinder, new Vector3(p.X, 0.46f, p.Z), new Vector3(0.34f, 0.04f, 0.34f), dot);
        }
    }

    private static MeshRenderer Shape(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition,
        Vector3 scale, string hex)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.sharedMaterial = new Material(name, Color.FromHex(hex));
        return renderer;
    }
}
