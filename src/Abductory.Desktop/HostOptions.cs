/*
 * Turns the command-line arguments into one settings object that other code can read but not
 * change, since the setters are private. Parse walks the arguments once from left to right, and
 * the helpers that read a value move its index past what they consume. Errors are not thrown: the
 * first one is stored as text in Problem, which ends the walk and skips the later checks of flag
 * combinations. The other properties are therefore only complete when Problem is null, except
 * Help, which is looked up in the whole argument list.
 */
using System.Globalization;

namespace Abductory.Desktop;

/// <summary>
/// What the command line asked for. A flag the program does not know, a missing or bad value, or flags that
/// cannot go together leave <see cref="Problem"/> set: the program prints it with the usage and stops.
/// </summary>
public sealed class HostOptions
{
    /// <summary>
    /// Parse does not read this text, so a flag added to or removed from its switch has to be
    /// changed here by hand as well. The indentation of the closing quotes is stripped from each
    /// line, and the blank line before them makes the text end in a line break.
    /// </summary>
    public const string Usage =
        """
        Usage: Abductory.Desktop [options]
          (with dotnet run: dotnet run --project src/Abductory.Desktop -c Release -- [options])

          --data-dir DIR       keep saves, preferences, settings and logs in DIR
          --seed N             seed the game's random numbers, for a repeatable run
          --fullscreen         start in fullscreen
          --no-audio           do not open the audio device
          --debug              enable the debug keys (R wipes all progress)
          --headless           run without a window (no drawing, no input, no audio)
          --frames N           stop after N frames
          --report FILE        write frame-time and allocation figures to FILE at the end
          --screenshot FILE    with --frames N: save the last frame as a PNG to FILE (not with --headless)
          --autoplay           let the autopilot play the game
          --no-ads             play without adverts and boosters
          --ads simulated      with --headless: show the simulated adverts too (headless stays quiet by default)
          --demo               open the host's drawing test scene instead of the game
          --verbose            show every log line on the console, not only warnings and errors
          --version            print the version and exit
          --write-icons DIR    write the game's icons (PNG at the menu sizes, and .icns) to DIR and exit
          --help               print this text and exit

        """;

    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when no seed was given, which keeps 0 and negative numbers usable as real seeds.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool NoAudio { get; private set; }
    public bool Debug { get; private set; }
    public bool Headless { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    public string? IconFolder { get; private set; }

    /// <summary>No adverts and no boosters: the game runs in creo mode.</summary>
    public bool NoAds { get; private set; }

    /// <summary>A headless run with the simulated advert network instead of the quiet one (--ads simulated).</summary>
    public bool SimulatedAds { get; private set; }

    /// <summary>Open the host's own demo scene instead of the game (checks drawing apart from the game).</summary>
    public bool Demo { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until quit.</summary>
    public int Frames { get; private set; }

    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>The first thing wrong with the command line, or null when it can be run as given.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// A repeated option is no error and the last one wins: "--seed 1 --seed 2" leaves Seed at 2.
    /// </summary>
    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        // Stopping at the first problem keeps its message from being overwritten by a later one.
        for (var i = 0; i < args.Length && o.Problem is null; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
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
                case "--ads":
                    o.Ads(args, ref i);
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--data-dir":
                    o.DataDir = o.Value(args, ref i);
                    break;
                case "--write-icons":
                    o.IconFolder = o.Value(args, ref i);
                    break;
                case "--report":
                    o.ReportPath = o.Value(args, ref i);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = o.Value(args, ref i);
                    break;
                case "--seed":
                    o.Seed = o.Number(args, ref i, int.MinValue);
                    break;
                case "--frames":
                    // The minimum of 1 keeps 0 free to mean no limit, so "--frames 0" is refused.
                    // Number returns null only after setting Problem, so the fallback 0 never
                    // stands for an accepted value.
                    o.Frames = o.Number(args, ref i, 1) ?? 0;
                    break;
                default:
                    // Arguments are matched whole and with case, so "--seed=5" ends up here as an
                    // unknown option.
                    o.Problem = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    break;
            }
        }
        // Help wins, even over a bad flag next to it.
        o.Help |= Array.Exists(args, a => a is "--help" or "-h" or "-?");
        // Pairs of flags are checked after the loop, when all are known, so their order on the
        // command line does not matter.
        if (o.Problem is null && o.ScreenshotPath is not null)
        {
            if (o.Headless)
            {
                o.Problem = "--screenshot draws a window and cannot be used with --headless";
            }
            else if (o.Frames == 0)
            {
                o.Problem = "--screenshot needs --frames N (the screenshot is of the last frame)";
            }
        }
        if (o.Problem is null && o.SimulatedAds && o.NoAds)
        {
            o.Problem = "--ads simulated and --no-ads cannot go together";
        }
        return o;
    }

    /// <summary>
    /// Expects i at "--ads" itself and leaves it on the word that follows.
    /// </summary>
    private void Ads(string[] args, ref int i)
    {
        var kind = Value(args, ref i);
        if (kind is null)
        {
            // Value has already set Problem, and its message about the missing value should stand.
            return;
        }
        if (kind != "simulated")
        {
            Problem = $"option '--ads' expects 'simulated', got '{kind}'";
            return;
        }
        SimulatedAds = true;
    }

    /// <summary>
    /// Returns the argument after the option at i and moves i onto it, so the loop's own i++ then
    /// goes on to the next option. On failure it sets Problem, returns null and leaves i where it
    /// was.
    /// </summary>
    private string? Value(string[] args, ref int i)
    {
        var name = args[i];
        // Only a double dash marks the next argument as another option. A single dash must pass,
        // or "--seed -5" could not be given; "--report --debug" is reported as a missing value.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            Problem = $"option '{name}' needs a value";
            return null;
        }
        return args[++i];
    }

    /// <summary>
    /// Null means Problem has been set, either by Value or here. The bound min is inclusive.
    /// </summary>
    private int? Number(string[] args, ref int i, int min)
    {
        // The name is taken before Value moves i, since the message below needs the option and not
        // its value.
        var name = args[i];
        var text = Value(args, ref i);
        if (text is null)
        {
            return null;
        }
        // Only digits with an optional leading sign are accepted, whatever the system's language:
        // "+7" gives 7, while "1,000", "1.5" and numbers too large for an int fail.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            // A min of int.MinValue excludes no int, so that message leaves out the range.
            Problem = min == int.MinValue
                ? $"option '{name}' expects a whole number, got '{text}'"
                : $"option '{name}' expects a whole number from {min} to {int.MaxValue}, got '{text}'";
            return null;
        }
        return n;
    }
}
