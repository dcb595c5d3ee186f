using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Keyfall.Services;

/// <summary>No desktop notification service could be reached; the reason says why.</summary>
public sealed class NotificationServiceUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The player activated (<c>activated</c> true) or dismissed a notification the service shows.</summary>
public readonly record struct DesktopNotificationEvent(uint id, bool activated);

/// <summary>
/// A client of the desktop notification service (org.freedesktop.Notifications on the session bus): shows a
/// notification with a default action and reports which of them the player activated or closed.
/// </summary>
public sealed class FreedesktopNotifications : IAsyncDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    /// <summary>The action a click on the notification's body invokes.</summary>
    public const string DefaultAction = "default";

    private readonly DBusConnection connection;
    private readonly TimeSpan callTimeout;
    private readonly Channel<DesktopNotificationEvent> events = Channel.CreateUnbounded<DesktopNotificationEvent>();

    private FreedesktopNotifications(DBusConnection connection, TimeSpan callTimeout)
    {
        this.connection = connection;
        this.callTimeout = callTimeout;
    }

    /// <summary>Whether the service can invoke actions; without them no click can open the game.</summary>
    public bool supportsActions { get; private set; }

    /// <summary>Activations and closings, in the order the service sent them.</summary>
    public ChannelReader<DesktopNotificationEvent> Events => events.Reader;

    /// <summary>
    /// Connects to the bus at <paramref name="address"/> (the session bus when null) and asks the service for its
    /// capabilities; throws <see cref="NotificationServiceUnavailableException"/> when no bus or no service answers.
    /// </summary>
    public static async Task<FreedesktopNotifications> ConnectAsync(string? address, TimeSpan callTimeout)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
            throw new NotificationServiceUnavailableException("no session bus: DBUS_SESSION_BUS_ADDRESS is not set");
        var connection = new DBusConnection(address);
        var client = new FreedesktopNotifications(connection, callTimeout);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(callTimeout).ConfigureAwait(false);
            // Subscribed before anything is shown, so no early click is missed.
            await client.WatchAsync("ActionInvoked", static (m, _) =>
            {
                var reader = m.GetBodyReader();
                var id = reader.ReadUInt32();
                return new DesktopNotificationEvent(id, reader.ReadString() == DefaultAction);
            }).ConfigureAwait(false);
            await client.WatchAsync("NotificationClosed", static (m, _) =>
                new DesktopNotificationEvent(m.GetBodyReader().ReadUInt32(), false)).ConfigureAwait(false);
            var capabilities = await client.GetCapabilitiesAsync().ConfigureAwait(false);
            client.supportsActions = capabilities.Contains("actions");
            return client;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or TimeoutException or System.Net.Sockets.SocketException)
        {
            connection.Dispose();
            throw new NotificationServiceUnavailableException(ex.Message, ex);
        }
    }

    /// <summary>
    /// Shows one notification: <paramref name="appIcon"/> and <paramref name="image"/> are picture files (or null),
    /// the body is activated by the default action. Returns the service's id for it.
    /// </summary>
    public Task<uint> NotifyAsync(string appName, string summary, string body, string? appIcon, string? image)
    {
        var hints = new Dictionary<string, VariantValue> { ["urgency"] = VariantValue.Byte(1) };
        if (image != null) hints["image-path"] = new Uri(image).AbsoluteUri;
        // The writer is a struct: it is written here, never handed to a delegate that would write a copy.
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(appIcon == null ? "" : new Uri(appIcon).AbsoluteUri);
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(new[] { DefaultAction, "Play" });
        writer.WriteDictionary(hints);
        // -1: the service's own time-out.
        writer.WriteInt32(-1);
        return CallAsync("Notify", writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadUInt32());
    }

    private Task<string[]> GetCapabilitiesAsync()
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "GetCapabilities", null, MessageFlags.None);
        return CallAsync("GetCapabilities", writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadArrayOfString());
    }

    private async Task<T> CallAsync<T>(string member, MessageBuffer message, MessageValueReader<T> read)
    {
        try
        {
            return await connection.CallMethodAsync(message, read).WaitAsync(callTimeout).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or TimeoutException)
        {
            throw new NotificationServiceUnavailableException($"{member}: {ex.Message}", ex);
        }
    }

    private async Task WatchAsync(string signal, MessageValueReader<DesktopNotificationEvent> read)
    {
        var rule = new MatchRule { Type = MessageType.Signal, Interface = Interface, Member = signal, Path = ObjectPath };
        await connection.AddMatchAsync(rule, read, (Notification<DesktopNotificationEvent> signalled) =>
        {
            if (signalled.HasValue) events.Writer.TryWrite(signalled.Value);
            else if (signalled.IsCompletion) events.Writer.TryComplete();
        }, emitOnCapturedContext: false, ObserverFlags.EmitOnConnectionClosed).ConfigureAwait(false);
    }

    public ValueTask DisposeAsync()
    {
        events.Writer.TryComplete();
        connection.Dispose();
        return ValueTask.CompletedTask;
    }
}
