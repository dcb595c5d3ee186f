using System.Runtime.InteropServices;

namespace Keyfall.Platform.Raylib;

/// <summary>
/// Checks that a display can be opened before raylib tries: raylib 5.5 crashes the process (instead of failing)
/// when GLFW finds no display.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Null when a window can open, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display: DISPLAY is not set (run under a desktop session or xvfb-run, or use --headless)";
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"cannot open display '{name}' (use --headless to run without a window)";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed, so no window can open (use --headless to run without a window)";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
