using System.Text.Json.Nodes;

namespace Abductory.Engine;

/// <summary>
/// Integer preferences (default 0), kept in a JSON file in the data folder and written at the end of any
/// frame that changed them.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
    private static string? filePath;
    private static bool dirty;

    /// <summary>Loads the store from the data folder; a bad file is set aside and the backup or nothing used.</summary>
    public static void Open(string dataFolder)
    {
        Values.Clear();
        dirty = false;
        filePath = Path.Combine(dataFolder, FileName);
        var text = SafeFile.ReadValidated(filePath, IsValid, "Preferences");
        if (text is null)
        {
            return;
        }
        var node = (JsonObject)JsonNode.Parse(text)!;
        foreach (var (key, value) in node)
        {
            Values[key] = value!.GetValue<int>();
        }
    }

    /// <summary>In memory only (benchmarks); nothing is written.</summary>
    public static void OpenInMemory()
    {
        Values.Clear();
        dirty = false;
        filePath = null;
    }

    private static bool IsValid(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject node)
        {
            return false;
        }
        foreach (var (_, value) in node)
        {
            if (value is not JsonValue v || !v.TryGetValue<int>(out _))
            {
                return false;
            }
        }
        return true;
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

    public static void Save()
    {
        dirty = true;
        FlushIfDirty();
    }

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
        try
        {
            SafeFile.WriteAllText(filePath, node.ToJsonString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written: {ex.Message}");
            dirty = true;
        }
    }
}
