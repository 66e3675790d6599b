namespace Abductory.Game.Scenes;

/// <summary>Build index 0: title and spinner while the save is read, then the saved level opens.</summary>
public static class LoadingScene
{
    public static void Build()
    {
        var cameraObject = GameObject.Create("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#141B38");

        var canvas = UIFactory.CreateCanvas("LoadingCanvas");
        UIFactory.CreatePanel(canvas, "Background", Color.FromHex("#1B2450"));
        UIFactory.CreateImage(canvas, "Saucer", UIPlace.Centered(260f, 110f, 0f, -250f), SceneUI.Play,
            ImageShape.Circle).raycastTarget = false;
        UIFactory.CreateLabel(canvas, "Title", "ABDUCTORY", 150f, SceneUI.Accent,
            UIPlace.Centered(1400f, 200f, 0f, -60f), TextAlign.Center, true).outline = true;
        UIFactory.CreateLabel(canvas, "Subtitle", "Catch them. Build monsters. Take the base.", 44f,
            SceneUI.Text, UIPlace.Centered(1400f, 70f, 0f, 70f));

        var ring = UIFactory.CreateImage(canvas, "Spinner", UIPlace.Centered(110f, 110f, 0f, 250f), SceneUI.Accent,
            ImageShape.Ring);
        ring.thickness = 12f;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.3f;
        ring.raycastTarget = false;

        var error = UIFactory.CreateLabel(canvas, "ErrorText", "", 44f, Color.FromHex("#FF6B6B"),
            UIPlace.Centered(1600f, 240f, 0f, 250f));
        error.gameObject.SetActive(false);

        var loader = GameObject.Create("StartLevelDelay");
        var delay = loader.AddComponent<StartLevelDelay>();
        delay.curentLevel = 1;
        delay.errorText = error;
        delay.spinner = ring.gameObject;
        loader.AddComponent<JsonReader>();
        var spin = loader.AddComponent<LoadingSpinner>();
        spin.ring = ring;
    }
}
