using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Abductory.Engine.Core;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// Raylib's own messages go into the game's log instead of straight to the console: its start-up chatter
/// lands in the log file only, its warnings and errors on the console as well.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool installed;

    /// <summary>While set, raylib's warnings are written as plain lines (a step whose failure is reported by
    /// the game in its own words, such as opening the sound device).</summary>
    public static bool WarningsAsInfo { get; set; }

    /// <summary>Set while the window is being opened: raylib does not stop when that fails, and would crash.</summary>
    public static bool OpeningWindow { get; set; }

    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    // GLFW's "API unavailable", "version unavailable" and "format unavailable": no OpenGL context can be made.
    private static bool IsFatalWhileOpening(string message) =>
        message.Contains("Failed to initialize", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65542 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65543 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65545 ", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var raw = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (OpeningWindow && IsFatalWhileOpening(raw))
            {
                Log.Error($"The window could not be opened ({raw}). {HostDisplay.HeadlessHint}");
                Log.ClearSinks();
                Environment.Exit(Program.ExitCannotStart);
            }
            var message = "raylib: " + raw;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning when !WarningsAsInfo:
                    Log.Warning(message);
                    break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a lost line of raylib's is the lesser harm.
        }
    }
}
