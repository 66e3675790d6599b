/*
 * Turns the command line into one run and an exit code. Help wins over everything, even faulty
 * flags; the version and icon requests are honoured only when the flags parsed cleanly, and
 * otherwise the problem is reported with the usage text. A real run then passes the display check
 * and the data folder check before HostSession.Start, and ends in the headless or the window loop.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Game;

namespace Abductory.Desktop;

/// <summary>Entry point: read the flags, check what the run needs, start the world, run it headless or in a window.</summary>
public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitCannotStart = 1;

    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        if (options.Help)
        {
            Console.Out.Write(HostOptions.Usage);
            return 0;
        }
        if (options.ShowVersion && options.Problem is null)
        {
            Console.Out.WriteLine(BuildInfo.Banner);
            return 0;
        }
        if (options.IconFolder is { } iconFolder && options.Problem is null)
        {
            return GameIcon.Write(iconFolder);
        }
        if (options.Problem is { } problem)
        {
            Console.Error.WriteLine($"error: {problem}");
            Console.Error.Write(HostOptions.Usage);
            return ExitUsage;
        }
        HostSession.StartConsoleLog(options);
        // A headless run skips this check, so it can start on a machine without a display.
        if (!options.Headless && HostDisplay.Problem() is { } noDisplay)
        {
            Log.Error(noDisplay);
            return ExitCannotStart;
        }
        GameSetup.Identify();
        if (Application.TryUseDataFolder(options.DataDir) is { } badFolder)
        {
            Log.Error(badFolder);
            if (!options.Headless)
            {
                RaylibHost.ShowProblem(options, badFolder);
            }
            Log.ClearSinks();
            return ExitCannotStart;
        }
        // The session is disposed when Main returns, after the chosen loop has finished with it.
        using var session = HostSession.Start(options);
        return options.Headless ? HeadlessLoop.Run(session) : RaylibHost.Run(session);
    }
}
