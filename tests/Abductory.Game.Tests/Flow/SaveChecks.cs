using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;

namespace Abductory.Game.Tests.Flow;

/// <summary>Planting save files in a temporary folder before a start, and checking the game came through.</summary>
internal static class SaveChecks
{
    /// <summary>Frames a start may take: the loader's two seconds and the level's opening, with room to spare.</summary>
    public const float StartSeconds = 6f;

    public const int GoodMoney = 345;
    public const int GoodLevel = 3;

    /// <summary>A save as a player would leave it: some money, level 3, a conveyor with items.</summary>
    public static JsonObject GoodSave()
    {
        var root = (JsonObject)JsonNode.Parse(FlowKit.TemplateText)!;
        FlowKit.Player(root)["Money"] = GoodMoney;
        FlowKit.Player(root)["CurrentLevel"] = GoodLevel;
        FlowKit.Player(root)["HumanBaseHealth"] = 72.5;
        root["Conveyers"]!["Conveyer_1"]!["SetPointCount"] = 2;
        return root;
    }

    public static string GoodSaveText => GoodSave().ToJsonString(new() { WriteIndented = true });

    /// <summary>Runs the test in a fresh data folder, deleted afterwards.</summary>
    public static void InFolder(Action<string> test)
    {
        var folder = FlowKit.NewFolder();
        Directory.CreateDirectory(folder);
        try
        {
            test(folder);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    public static string SavePath(string folder) => Path.Combine(folder, SaveFile.SaveFileName);

    public static void Write(string folder, string name, string text) => File.WriteAllText(Path.Combine(folder, name), text);

    /// <summary>Preferences of a player past the first start.</summary>
    public static void WriteStartedPrefs(string folder) => Write(folder, PlayerPrefs.FileName, "{\"FirstStart\":1}");

    /// <summary>
    /// Opens the loading scene and asserts a level opened within the bounded frames, without a single fault,
    /// and that it still saves: four money gains reach the file.
    /// </summary>
    public static GameManager AssertPlayable(HeadlessHost host)
    {
        Assert.True(FlowKit.StartGame(host, StartSeconds), "no level opened within the bounded frames");
        AssertStillPlays(host);
        return SceneKit.The<GameManager>();
    }

    public static void AssertStillPlays(HeadlessHost host)
    {
        Assert.True(SceneKit.The<SaveFile>().isLoaded);
        FlowKit.Step(host, 30);
        Assert.Equal(0, Runtime.ExceptionCount);
        var manager = SceneKit.The<GameManager>();
        // Whatever play of its own held back is written first, so the count starts afresh.
        SceneKit.The<SaveFile>().FlushHeldBack();
        var before = manager.playerMoney;
        for (var i = 0; i < SaveFile.RequestsPerWrite; i++)
        {
            manager.PlusMoney(1);
        }
        Assert.Equal((int)Math.Min((long)before + SaveFile.RequestsPerWrite, int.MaxValue), FlowKit.Money(host));
    }

    /// <summary>The document's value at a row's place, as a number.</summary>
    public static double ValueAt(JsonObject root, SaveRow row)
    {
        JsonNode? at = root;
        foreach (var name in row.Section.Split('/'))
        {
            at = at![name];
        }
        return at![row.Key]!.GetValue<double>();
    }

    /// <summary>In the row's range, floats compared as the floats the game holds.</summary>
    public static void AssertInRange(SaveRow row, double value)
    {
        if (row.IsInt)
        {
            Assert.InRange(value, row.Min, row.Max);
        }
        else
        {
            Assert.InRange((float)value, (float)row.Min, (float)row.Max);
        }
    }

    public static void SetAt(JsonObject root, string section, string key, JsonNode? value)
    {
        JsonNode at = root;
        foreach (var name in section.Split('/'))
        {
            at = at[name]!;
        }
        at[key] = value;
    }

    public static int CountLines(HeadlessHost host, string start)
    {
        var n = 0;
        foreach (var (_, message) in host.LogCapture.Lines)
        {
            if (message.StartsWith(start, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}
