using System.Text.Json;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;

namespace Abductory.Engine.Storage;

/// <summary>
/// Integer preferences (default 0), kept in a JSON file in the data folder and written at the end of any
/// frame that changed them.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    internal sealed class State
    {
        public readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
        public string? filePath;
        public bool dirty;
    }

    private static State S => EngineWorld.Current.preferences;

    private static Dictionary<string, int> Values => S.values;

    private static string? filePath { get => S.filePath; set => S.filePath = value; }

    private static bool dirty { get => S.dirty; set => S.dirty = value; }

    /// <summary>Loads the store from the data folder; a bad file is set aside and the backup or nothing used.</summary>
    public static void Open(string dataFolder)
    {
        // A write of the previous store may still be on its way to this very file; if the writer is stuck,
        // the read below gets its newest text instead.
        BackgroundWriter.WaitIdle(BackgroundWriter.SceneChangeBound);
        Values.Clear();
        dirty = false;
        filePath = Path.Combine(dataFolder, FileName);
        var loaded = SafeFile.ReadParsed(filePath, Parse, "Preferences");
        if (loaded is null)
        {
            return;
        }
        foreach (var (key, value) in loaded)
        {
            Values[key] = value;
        }
    }

    /// <summary>In memory only (benchmarks); nothing is written.</summary>
    public static void OpenInMemory()
    {
        Values.Clear();
        dirty = false;
        filePath = null;
    }

    // A flat object of whole numbers, each key once; anything else makes the whole file unusable.
    private static Dictionary<string, int>? Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            {
                return null;
            }
            var key = property.Name;
            if (HasLoneSurrogate(key) || !values.TryAdd(key, number))
            {
                return null;
            }
        }
        return values;
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }
        return false;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var value) ? value : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        Values[key] = value;
        dirty = true;
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) => dirty |= Values.Remove(key);

    public static void DeleteAll()
    {
        Values.Clear();
        dirty = true;
    }

    /// <summary>Writes the store now and waits, within a bound, until it is on disk (or has failed).</summary>
    public static void Save()
    {
        dirty = true;
        FlushIfDirty();
        BackgroundWriter.WaitIdle(BackgroundWriter.QuitBound);
    }

    /// <summary>At quit: the store is handed to the writer whether or not it changed.</summary>
    internal static void SubmitForQuit()
    {
        dirty = true;
        FlushIfDirty();
    }

    /// <summary>End of frame: a changed store is handed to the background writer; the frame does not wait.</summary>
    internal static void FlushIfDirty()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        if (filePath is null)
        {
            return;
        }
        var node = new JsonObject();
        foreach (var (key, value) in Values)
        {
            node[key] = value;
        }
        BackgroundWriter.Submit(filePath, node.ToJsonString());
    }
}
