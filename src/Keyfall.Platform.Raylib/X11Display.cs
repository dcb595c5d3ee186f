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
            // Xlib wants XInitThreads before any other call; GLFW calls it when it starts, so this check must
            // call it first, or GLFW's own connection may then fail now and then.
            _ = XInitThreads();
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"cannot open display '{name}' ({SocketState(name)}; use --headless to run without a window)";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed, so no window can open (use --headless to run without a window)";
        }
    }

    /// <summary>What the display looks like now, for a window that failed to open although the display was there.</summary>
    public static string State()
    {
        if (!OperatingSystem.IsLinux()) return "not an X11 system";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        string opens;
        try
        {
            var display = XOpenDisplay(null);
            opens = display == IntPtr.Zero ? "a test connection is refused" : "a test connection opens";
            if (display != IntPtr.Zero) _ = XCloseDisplay(display);
        }
        catch (DllNotFoundException)
        {
            opens = "libX11 is missing";
        }
        return $"display '{name}': {SocketState(name)}, {opens}";
    }

    /// <summary>Whether the local socket of a display like ":99" or ":99.0" exists.</summary>
    private static string SocketState(string name)
    {
        var colon = name.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && name[..colon] != "unix")) return "not a local display";
        var number = name[(colon + 1)..].Split('.')[0];
        var socket = $"/tmp/.X11-unix/X{number}";
        return Path.Exists(socket) ? $"its socket {socket} exists" : $"its socket {socket} is missing";
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();
}
