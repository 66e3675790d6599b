namespace Abductory.Game.Scenes;

/// <summary>Build index 5: the next level's number, a map with the saucer's stops, and the play button.</summary>
public static class MenuScene
{
    /// <summary>The saucer's route over the map, hovering above each stop's pad.</summary>
    public static readonly Vector3[] Stops =
    {
        new(-15f, 1.6f, -6f), new(-8f, 1.6f, 3f), new(0f, 1.6f, -3f),
        new(7f, 1.6f, 6f), new(14f, 1.6f, -2f), new(9f, 1.6f, -9f),
    };

    public static void Build()
    {
        PauseUI.Ensure();
        var sun = GameObject.Create("Light");
        sun.transform.rotation = Rotation.Euler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        var cameraObject = GameObject.Create("MenuCamera");
        cameraObject.transform.position = new Vector3(0f, 30f, -26f);
        cameraObject.transform.rotation = Rotation.Euler(50f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.backgroundColor = Color.FromHex("#1B2450");

        var map = GameObject.Create("Map");
        Shape(map.transform, "Sea", PrimitiveShape.Plane, new Vector3(0f, 0f, 0f), new Vector3(46f, 1f, 28f), "#3A86C8");
        Shape(map.transform, "LandWest", PrimitiveShape.Cylinder, new Vector3(-11f, 0.1f, -1f), new Vector3(16f, 0.2f, 14f), "#7BC86C");
        Shape(map.transform, "LandEast", PrimitiveShape.Cylinder, new Vector3(9f, 0.1f, 0f), new Vector3(17f, 0.2f, 18f), "#E8C872");
        Shape(map.transform, "Frame", PrimitiveShape.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(48f, 0.5f, 30f), "#5B3A1E");

        var points = new List<Transform>(Stops.Length);
        for (var i = 0; i < Stops.Length; i++)
        {
            var stop = GameObject.Create("Stop" + (i + 1), map.transform);
            stop.transform.position = Stops[i];
            points.Add(stop.transform);
            Shape(map.transform, "Pad" + (i + 1), PrimitiveShape.Cylinder, new Vector3(Stops[i].X, 0.3f, Stops[i].Z),
                new Vector3(2.4f, 0.15f, 2.4f), "#FFC43D");
            if (i + 1 < Stops.Length)
            {
                PathDots(map.transform, Stops[i], Stops[i + 1]);
            }
        }

        var ufo = BuildSaucer(map.transform);

        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        UIFactory.CreateLabel(canvas, "LevelCaption", "LEVEL", 64f, SceneUI.Text,
            UIPlace.At(Anchor.Top, 0f, 40f, 600f, 80f), TextAlign.Center, true);
        var number = UIFactory.CreateLabel(canvas, "LevelText", "1", 150f, SceneUI.Accent,
            UIPlace.At(Anchor.Top, 0f, 110f, 600f, 170f), TextAlign.Center, true);
        number.outline = true;
        var play = UIFactory.CreateButton(canvas, "PlayButton", "PLAY", UIPlace.At(Anchor.Bottom, 0f, -70f, 520f, 150f),
            SceneUI.Play, 72f, null, 40f);
        var curtain = SceneUI.CreateCurtain(canvas);
        SaveNotice.Place();

        var menuObject = GameObject.Create("MainMenu");
        var menu = menuObject.AddComponent<MainMenu>();
        menu.currentTextLevel = number;
        menu.fadeImage = curtain;
        menu.fadeIn = SceneUI.Curtain;
        menu.fadeOut = SceneUI.CurtainClear;
        menu._ufoPoints = points;
        menu.Ufo = ufo;
        menuObject.AddComponent<JsonReader>();
        play.onClick.AddListener(menu.OpenGame);
    }

    private static Transform BuildSaucer(Transform parent)
    {
        var ufo = GameObject.Create("Ufo", parent);
        ufo.transform.position = Stops[0];
        var t = ufo.transform;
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

    private static void PathDots(Transform parent, Vector3 from, Vector3 to)
    {
        const int dots = 4;
        for (var i = 1; i <= dots; i++)
        {
            var p = Vector3.Lerp(from, to, i / (dots + 1f));
            Shape(parent, "Dot", PrimitiveShape.Sphere, new Vector3(p.X, 0.3f, p.Z), new Vector3(0.35f, 0.1f, 0.35f), "#FFFFFF");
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
