using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;

namespace Abductory.Desktop;

/// <summary>
/// The window and sound choices that survive a restart, in "settings.json" in the data folder. A stored size is
/// only applied when it is sane; an unreadable file is set aside and the defaults are used.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "settings.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 320;
    public const int MinHeight = 200;
    public const int MaxSide = 16384;
    public const string AntialiasAuto = "auto";
    public const string AntialiasOff = "off";
    public const string Antialias2x = "2x";
    public const string Antialias4x = "4x";
    public const string AntialiasFilter = "filter";

    public int windowWidth = DefaultWidth;
    public int windowHeight = DefaultHeight;
    public bool fullscreen;
    public bool vsync = true;
    /// <summary>Frame cap used when vsync is off.</summary>
    public int targetFps = 60;
    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float sfxVolume = 1f;
    public bool pauseOnFocusLoss = true;
    /// <summary>No adverts at all (taken at the next start: the advert service is chosen once per run).</summary>
    public bool noAds;
    /// <summary>"off", "2x", "4x", "filter" (an edge filter after drawing), or "auto": off on a software renderer, 4x on a graphics card.</summary>
    public string antialias = AntialiasAuto;

    public static HostSettings Load(string folder)
    {
        HostSettings? read = null;
        try
        {
            // Any failure to read the file (junk, a duplicate key, a wrong type) sets it aside for the backup.
            SafeFile.ReadValidated(Path.Combine(folder, FileName), text => (read = Parse(text)) is not null, "Settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be read: {ex.Message}");
        }
        return read ?? new HostSettings();
    }

    /// <summary>The settings in <paramref name="text"/>, or null when it is not a settings document.</summary>
    public static HostSettings? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: StrictJson) is JsonObject node ? FromJson(node) : null;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or ArgumentException or InvalidOperationException
                                       or FormatException)
        {
            return null;
        }
    }

    private static readonly System.Text.Json.JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    private static HostSettings FromJson(JsonObject node)
    {
        var settings = new HostSettings();
        var width = ReadInt(node, "windowWidth", DefaultWidth);
        var height = ReadInt(node, "windowHeight", DefaultHeight);
        if (width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide)
        {
            Log.Warning($"Settings: window size {width}x{height} is not usable; using {DefaultWidth}x{DefaultHeight}.");
        }
        else
        {
            settings.windowWidth = width;
            settings.windowHeight = height;
        }
        settings.fullscreen = ReadBool(node, "fullscreen", false);
        settings.vsync = ReadBool(node, "vsync", true);
        settings.targetFps = Math.Clamp(ReadInt(node, "targetFps", 60), 15, 1000);
        settings.masterVolume = ReadVolume(node, "masterVolume");
        settings.musicVolume = ReadVolume(node, "musicVolume");
        settings.sfxVolume = ReadVolume(node, "sfxVolume");
        settings.pauseOnFocusLoss = ReadBool(node, "pauseOnFocusLoss", true);
        settings.noAds = ReadBool(node, "noAds", false);
        settings.antialias = ReadAntialias(node);
        return settings;
    }

    public void Save(string folder)
    {
        var node = new JsonObject
        {
            ["windowWidth"] = windowWidth,
            ["windowHeight"] = windowHeight,
            ["fullscreen"] = fullscreen,
            ["vsync"] = vsync,
            ["targetFps"] = targetFps,
            ["masterVolume"] = masterVolume,
            ["musicVolume"] = musicVolume,
            ["sfxVolume"] = sfxVolume,
            ["pauseOnFocusLoss"] = pauseOnFocusLoss,
            ["noAds"] = noAds,
            ["antialias"] = antialias,
        };
        try
        {
            SafeFile.WriteAllText(Path.Combine(folder, FileName),
                node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be written: {ex.Message}");
        }
    }

    private static string ReadAntialias(JsonObject node)
    {
        if (node["antialias"] is not JsonValue v || !v.TryGetValue<string>(out var text))
        {
            return AntialiasAuto;
        }
        if (text is AntialiasAuto or AntialiasOff or Antialias2x or Antialias4x or AntialiasFilter)
        {
            return text;
        }
        Log.Warning($"Settings: antialias '{text}' is not one of off, 2x, 4x, filter, auto; using auto.");
        return AntialiasAuto;
    }

    private static int ReadInt(JsonObject node, string key, int fallback) =>
        node[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    private static bool ReadBool(JsonObject node, string key, bool fallback) =>
        node[key] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    private static float ReadVolume(JsonObject node, string key) =>
        node[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)Math.Clamp(d, 0.0, 1.0) : 1f;
}
