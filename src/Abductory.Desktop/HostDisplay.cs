using System.Runtime.InteropServices;

namespace Abductory.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib's window library does not stop when it finds no display: the
/// program crashes a moment later. On Linux its window goes through X11, so the X display is tried first.
/// </summary>
public static partial class HostDisplay
{
    public const string HeadlessHint = "Run with --headless to play without a window.";

    /// <summary>Null when a window can be tried, else one line saying why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            return wayland
                ? $"No X display found: DISPLAY is not set (the window needs X11 or XWayland). {HeadlessHint}"
                : $"No display found: DISPLAY is not set. {HeadlessHint}";
        }
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"No display found: cannot open the X display '{display}'. {HeadlessHint}";
            }
            var drawsWithOpenGl = XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            _ = XCloseDisplay(connection);
            return drawsWithOpenGl
                ? null
                : $"The X display '{display}' does not offer OpenGL (no GLX extension), which the window needs. {HeadlessHint}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The window needs the X11 client library (Debian package libx11-6), which is missing. {HeadlessHint}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent,
        out int firstError);
}
