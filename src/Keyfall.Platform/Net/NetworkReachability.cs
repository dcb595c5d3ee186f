using System.Net.NetworkInformation;
using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Net;

/// <summary>
/// Whether the machine may reach the internet: true when any network interface other than loopback is up.
/// The answer can be forced, by <see cref="Override"/> or by the environment variable
/// <c>KEYFALL_NETWORK</c> = <c>on</c> or <c>off</c> (the property wins), for example to allow downloads from a
/// content server on 127.0.0.1 on a machine without a network, or to test the offline paths.
/// The interface scan is refreshed at most once a second, so the property is cheap to read every frame; the scan is
/// the machine's and shared, the override the current runtime's (see <see cref="PlatformStores"/>).
/// </summary>
public static class NetworkReachability
{
    /// <summary>Name of the environment variable that forces the answer.</summary>
    public const string EnvironmentVariable = "KEYFALL_NETWORK";

    private const long RefreshMilliseconds = 1000;
    private static readonly Lock Gate = new();
    private static long checkedAt;
    private static bool scanned;
    private static bool lastScan;

    /// <summary>Forces <see cref="IsReachable"/> when set; null lets the environment variable or the interfaces decide.</summary>
    public static bool? Override
    {
        get => PlatformStores.Current.networkOverride;
        set => PlatformStores.Current.networkOverride = value;
    }

    public static bool IsReachable
    {
        get
        {
            if (Override is { } forced) return forced;
            var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (string.Equals(fromEnvironment, "on", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(fromEnvironment, "off", StringComparison.OrdinalIgnoreCase)) return false;
            return ScanCached();
        }
    }

    private static bool ScanCached()
    {
        var now = Environment.TickCount64;
        lock (Gate)
        {
            if (scanned && now - checkedAt < RefreshMilliseconds) return lastScan;
            lastScan = Scan();
            checkedAt = now;
            scanned = true;
            return lastScan;
        }
    }

    private static bool Scan()
    {
        try
        {
            foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (face.NetworkInterfaceType != NetworkInterfaceType.Loopback && face.OperationalStatus == OperationalStatus.Up)
                    return true;
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
