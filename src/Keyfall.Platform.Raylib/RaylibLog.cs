using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keyfall.Platform.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Keyfall.Platform.Raylib;

/// <summary>Sends raylib's own messages to the game's log (standard error), so standard output stays the result's.</summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        // Stacked Vietnamese marks are taller than the font size by design; the skyline packer handles them.
        if (message.Contains("bigger than expected font size", StringComparison.Ordinal)) return;
        if (level >= (int)TraceLogLevel.Error) Log.Error($"raylib: {message}");
        else Log.Warn($"raylib: {message}");
        // Raylib ends the process right after this one, so the display's state is told now.
        if (message.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            Log.Error($"Cannot open the game window: GLFW could not reach the display; {X11Display.State()}.");
    }
}
