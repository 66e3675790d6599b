using System.Globalization;

namespace Abductory.Desktop;

/// <summary>What the command line asked for. Anything unreadable is logged and left at its default.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool NoAudio { get; private set; }
    public bool Debug { get; private set; }
    public bool Headless { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>No adverts and no boosters: the game runs in creo mode.</summary>
    public bool NoAds { get; private set; }

    /// <summary>Open the host's own demo scene instead of the game (checks drawing apart from the game).</summary>
    public bool Demo { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until quit.</summary>
    public int Frames { get; private set; }

    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>Problems found while parsing, logged once logging is up.</summary>
    public List<string> Warnings { get; } = new();

    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--no-audio":
                    o.NoAudio = true;
                    break;
                case "--debug":
                    o.Debug = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--no-ads":
                    o.NoAds = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--data-dir":
                    o.DataDir = o.Value(args, ref i);
                    break;
                case "--report":
                    o.ReportPath = o.Value(args, ref i);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = o.Value(args, ref i);
                    break;
                case "--seed":
                    if (o.Number(args, ref i, int.MinValue) is { } seed)
                    {
                        o.Seed = seed;
                    }
                    break;
                case "--frames":
                    if (o.Number(args, ref i, 1) is { } frames)
                    {
                        o.Frames = frames;
                    }
                    break;
                default:
                    o.Warnings.Add($"Unknown option '{arg}' ignored.");
                    break;
            }
        }
        return o;
    }

    private string? Value(string[] args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Warnings.Add($"Option '{name}' needs a value; ignored.");
            return null;
        }
        return args[++i];
    }

    private int? Number(string[] args, ref int i, int min)
    {
        var name = args[i];
        var text = Value(args, ref i);
        if (text is null)
        {
            return null;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            Warnings.Add($"Option '{name}' expects a whole number, got '{text}'; ignored.");
            return null;
        }
        return n;
    }
}
