using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;

namespace Abductory.Game.Tests.Flow;

/// <summary>Starting the game in a data folder and reading its save file.</summary>
internal static class FlowKit
{
    public static string TemplateText =>
        File.ReadAllText(Path.Combine(Application.packagedDataPath, "GameDataStart.json"));

    /// <summary>The save file's path, once the background writer has written everything handed to it.</summary>
    public static string SavePath(HeadlessHost host)
    {
        BackgroundWriter.WaitIdle();
        return Path.Combine(host.DataFolder, SaveFile.SaveFileName);
    }

    public static JsonObject ReadSave(HeadlessHost host) => (JsonObject)JsonNode.Parse(File.ReadAllText(SavePath(host)))!;

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "abductory-flow-" + Guid.NewGuid().ToString("N"));

    /// <summary>Opens the loading scene and runs until it has opened a level (false if it never did).</summary>
    public static bool StartGame(HeadlessHost host, float maxSeconds = 10f)
    {
        // A player who has answered the consent panel before; it would cover the HUD.
        PlayerPrefs.SetInt(PrefKeys.GDPR, 1);
        GameSetup.RegisterScenes();
        host.Load(0);
        return RunUntil(host, () => SceneManager.activeScene.buildIndex is >= 1 and <= 4 && SceneKit.Find<GameManager>() is not null,
            maxSeconds);
    }

    /// <summary>
    /// Like the host's RunUntil, but a frame never starts while the template is still being read: headless frames
    /// are far quicker than the disk, and the game rightly waits for the read however many frames it takes.
    /// </summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / HeadlessHost.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            AwaitDisk();
            host.Step();
        }
        return condition();
    }

    public static void Step(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            AwaitDisk();
            host.Step();
        }
    }

    private static void AwaitDisk() => SceneKit.Find<SaveFile>()?.templateRead?.Wait();

    /// <summary>
    /// Writes a save document before the game starts, as if an earlier run had left it: the next scene reads it
    /// from disk instead of going on from the document in memory.
    /// </summary>
    public static void PlantSave(HeadlessHost host, Action<JsonObject> edit)
    {
        SaveMemory.Current.Forget();
        var root = (JsonObject)JsonNode.Parse(TemplateText)!;
        edit(root);
        File.WriteAllText(SavePath(host), root.ToJsonString());
        PlayerPrefs.SetInt("FirstStart", 1);
    }

    public static JsonObject Player(JsonObject root) => (JsonObject)root["Player"]!;

    public static int Money(HeadlessHost host) => Player(ReadSave(host))["Money"]!.GetValue<int>();
}
