using System.Diagnostics;

namespace Keyfall.Tests.Services;

/// <summary>
/// A private session bus: Debian's dbus-daemon with a session-type configuration of its own, which has no service
/// folders, so calling a name nobody owns fails at once instead of starting whatever daemon the machine has.
/// </summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly TempFolder folder = new("keyfall-bus-");

    public SessionBus()
    {
        var config = folder["session.conf"];
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={folder.Path}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo(Executable()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1" })
            start.ArgumentList.Add(argument);
        daemon = Process.Start(start)!;
        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
            throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
        Address = address.Trim();
    }

    /// <summary>The bus's address, as DBUS_SESSION_BUS_ADDRESS would hold it.</summary>
    public string Address { get; }

    /// <summary>Why no bus can be started here, or null.</summary>
    public static string? Problem()
        => Executable() == null ? "dbus-daemon is not installed (Debian package dbus-daemon; .ci/run installs it)." : null;

    private static string? Executable() => ChildProcess.FindOnPath("dbus-daemon");

    public void Dispose()
    {
        if (!daemon.HasExited) daemon.Kill();
        daemon.WaitForExit();
        daemon.Dispose();
        folder.Dispose();
    }
}
