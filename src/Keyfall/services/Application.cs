using System.Diagnostics;
using Keyfall.Data;
using Keyfall.Platform.Hosting;

namespace Keyfall.Services;

/// <summary>The application's own facilities: links, quitting, frame rate, version and product name.</summary>
public static class Application
{
    private static Action<ProcessStartInfo> launcher = DefaultLaunch;
    private static int frameRate = -1;

    /// <summary>The application's version, supplied with the build.</summary>
    public static string version => BuildSettings.Current.device.version;

    /// <summary>The product name, supplied with the build.</summary>
    public static string productName => BuildSettings.Current.device.productName;

    /// <summary>Raised when the game asks to quit; the desktop host closes its window.</summary>
    public static event Action? quitRequested;

    /// <summary>Raised when the target frame rate changes; the host paces its frames by it.</summary>
    public static event Action<int>? targetFrameRateChanged;

    /// <summary>Frames per second the host aims for; -1 leaves the choice to the host.</summary>
    public static int targetFrameRate
    {
        get => frameRate;
        set
        {
            if (frameRate == value) return;
            frameRate = value;
            targetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Opens an http or https link in the browser (or the store application it names) through <c>xdg-open</c>,
    /// with the link as its one argument and no shell. Anything else is refused and logged; false then.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsOpenable(url, out var link))
        {
            Log.Warn($"Link refused (only http and https open): '{Describe(url)}'");
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link);
        try
        {
            launcher(start);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"Link not opened: {ex.Message}");
            return false;
        }
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address with a host.</summary>
    internal static bool IsOpenable(string? url, out string link)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)) return false;
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(address.Host)) return false;
        // The escaped form keeps spaces and control characters out of the one argument.
        link = address.AbsoluteUri;
        return true;
    }

    /// <summary>Asks the host to quit.</summary>
    public static void Quit()
    {
        Log.Info("Quit requested");
        quitRequested?.Invoke();
    }

    // Refused links may be hostile text: keep the log line short and printable.
    private static string Describe(string? url)
    {
        if (url == null) return "(none)";
        var shown = url.Length > 80 ? url[..80] + "…" : url;
        return new string([.. shown.Select(static c => char.IsControl(c) ? '?' : c)]);
    }

    private static void DefaultLaunch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }

    /// <summary>Captures launches instead of starting processes (tests).</summary>
    internal static void UseLauncher(Action<ProcessStartInfo>? replacement) => launcher = replacement ?? DefaultLaunch;

    internal static void Reset()
    {
        launcher = DefaultLaunch;
        frameRate = -1;
        quitRequested = null;
        targetFrameRateChanged = null;
    }
}

/// <summary>The display the game runs on.</summary>
public static class Screen
{
    private static Func<int>? refreshRateSource;

    /// <summary>Refresh rate of the display's current mode in hertz; 60 where the platform reports none.</summary>
    public static int refreshRate
    {
        get
        {
            var rate = refreshRateSource?.Invoke() ?? 0;
            return rate > 0 ? rate : 60;
        }
    }

    /// <summary>Where the host reads the monitor's refresh rate (the desktop host sets it when its window opens).</summary>
    public static void UseRefreshRateSource(Func<int>? source) => refreshRateSource = source;
}

/// <summary>Runtime permissions. A desktop grants them without asking.</summary>
public static class Permission
{
    public const string POST_NOTIFICATIONS = "android.permission.POST_NOTIFICATIONS";

    private static readonly HashSet<string> Granted = new(StringComparer.Ordinal);

    public static bool HasUserAuthorizedPermission(string permission)
    {
        lock (Granted) return Granted.Contains(permission);
    }

    /// <summary>Asks for a permission; the answer (always granted here) comes at once.</summary>
    public static void RequestUserPermission(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        lock (Granted) Granted.Add(permission);
        Log.Info($"Permission granted: {permission}");
    }

    internal static void Reset()
    {
        lock (Granted) Granted.Clear();
    }
}
