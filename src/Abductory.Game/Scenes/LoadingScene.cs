using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;

namespace Abductory.Game.Scenes;

/// <summary>Build index 0: title and spinner while the save is read, then the saved level opens.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Built over two frames: the first screen of a run also compiles what it runs, and a frame of
    /// its own for each half keeps the window answering while it does.
    /// </summary>
    public static IEnumerable<object?> BuildInStages()
    {
        var cameraObject = GameObject.Create("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#141B38");

        var canvas = UIFactory.CreateCanvas("LoadingCanvas");
        UIFactory.CreatePanel(canvas, "Background", Color.FromHex("#1B2450"));
        BuildSaucer(canvas);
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

        yield return null;

        var loader = GameObject.Create("StartLevelDelay");
        var delay = loader.AddComponent(new StartLevelDelay
        {
            currentLevel = 1,
            errorText = error,
            spinner = ring.gameObject,
            // The first level waits (within its bound) for the advert network to finish starting up.
            isAdvertStarting = static () => !AdsManager.Ready(),
        });
        loader.AddComponent<SaveFile>();
        loader.AddComponent(new LoadingSpinner { ring = ring });

        // Kept for the whole run; a second copy (the loading scene opened again) removes itself.
        GameObject.Create("AnalyticsEventSender").AddComponent<AnalyticsEventSender>();
        ConsentUI.BuildConsent(delay, PauseUI.Ensure().policy);
    }

    private static void BuildSaucer(Canvas canvas)
    {
        var saucer = UIFactory.CreateObject(canvas, "Saucer", UIPlace.Centered(340f, 160f, 0f, -270f));
        UIFactory.CreateImage(saucer, "Beam", UIPlace.Centered(170f, 130f, 0f, 110f), SceneUI.Play.WithAlpha(0.3f)).raycastTarget = false;
        UIFactory.CreateImage(saucer, "Dome", UIPlace.Centered(130f, 110f, 0f, -30f), Color.FromHex("#7FE0FF"),
            ImageShape.Circle).raycastTarget = false;
        var hull = UIFactory.CreatePanel(saucer, "Hull", Color.FromHex("#B8C2CC"), UIPlace.Centered(340f, 70f, 0f, 20f), 35f);
        hull.raycastTarget = false;
        for (var i = 0; i < 5; i++)
        {
            UIFactory.CreateImage(saucer, "Light" + i, UIPlace.Centered(22f, 22f, (i - 2) * 60f, 24f), SceneUI.Accent,
                ImageShape.Circle).raycastTarget = false;
        }
    }
}
