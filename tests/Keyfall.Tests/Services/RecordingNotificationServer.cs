/*
 * Plays the desktop's notification service on a D-Bus connection, so that tests can see exactly
 * what a client sent. StartAsync connects, installs the handler and claims the service name; from
 * then on HandleMethodAsync answers incoming calls. A Notify call is recorded and answered with a
 * new id, after which the react callback decides which signals follow. Tests set react before the
 * notifications arrive and read Received afterwards.
 */
using System.Text;
using Tmds.DBus.Protocol;

namespace Keyfall.Tests.Services;

/// <summary>
/// A small desktop notification service on a test bus: it owns org.freedesktop.Notifications, records every
/// notification it is asked to show, and then closes it, leaves it open or has the player click it.
/// </summary>
internal sealed class RecordingNotificationServer : IPathMethodHandler, IDisposable
{
    public enum Reaction { Close, Click, Stay }

    public sealed record Shown(uint id, string appName, uint replacesId, string appIcon, string summary, byte[] summaryBytes,
        string body, string[] actions, Dictionary<string, VariantValue> hints, int timeout);

    /// <summary>
    /// Throws on malformed UTF-8 instead of putting replacement characters in its place, so a
    /// broken summary can't be recorded as if it were valid text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly DBusConnection connection;
    private readonly List<Shown> shown = [];
    private uint lastId;

    private RecordingNotificationServer(DBusConnection connection) => this.connection = connection;

    /// <summary>What happens to each notification after it is shown; closed by default.</summary>
    public Func<Shown, Reaction> react { get; set; } = _ => Reaction.Close;

    public string[] capabilities { get; set; } = ["actions", "body", "icon-static"];

    /// <summary>
    /// Returns a copy made under the lock, because the handler may add to the list while a test is
    /// reading it.
    /// </summary>
    public IReadOnlyList<Shown> Received
    {
        get
        {
            lock (shown) return [.. shown];
        }
    }

    public string Path => Keyfall.Services.FreedesktopNotifications.ObjectPath;

    /// <summary>
    /// Calls are handled at exactly this object path, not at paths below it.
    /// </summary>
    public bool HandlesChildPaths => false;

    public static async Task<RecordingNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new RecordingNotificationServer(connection);
        // The handler is in place before the name is claimed, so a client that finds the service
        // by name gets its calls answered.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(Keyfall.Services.FreedesktopNotifications.ServiceName);
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
                {
                    using var reply = context.CreateReplyWriter("as");
                    reply.WriteArray(capabilities);
                    context.Reply(reply.CreateMessage());
                    break;
                }
            case "Notify":
                {
                    // The body is read in the order of the Notify signature, susssasa{sv}i. The
                    // reader only moves forward, so leaving out or swapping a read would misread
                    // the values after it.
                    var reader = request.GetBodyReader();
                    var appName = reader.ReadString();
                    var replacesId = reader.ReadUInt32();
                    var appIcon = reader.ReadString();
                    // Taken as raw bytes so that a test can compare the exact encoding; the text
                    // is decoded from the same bytes below.
                    var summaryBytes = reader.ReadStringAsSpan().ToArray();
                    var body = reader.ReadString();
                    var actions = reader.ReadArrayOfString();
                    var hints = reader.ReadDictionaryOfStringToVariantValue();
                    var timeout = reader.ReadInt32();
                    // Ids start at 1, as the notification standard reserves 0 for "replaces
                    // nothing".
                    var id = ++lastId;
                    var notification = new Shown(id, appName, replacesId, appIcon, StrictUtf8.GetString(summaryBytes), summaryBytes,
                        body, actions, hints, timeout);
                    // Recorded before the reply goes out, so a client that has its id is sure to
                    // be in the list already.
                    lock (shown) shown.Add(notification);
                    using (var reply = context.CreateReplyWriter("u"))
                    {
                        reply.WriteUInt32(id);
                        context.Reply(reply.CreateMessage());
                    }
                    // The signals follow the reply, so the client is sent the id before any signal
                    // that refers to it. Stay matches no case and sends nothing, which leaves the
                    // notification open.
                    switch (react(notification))
                    {
                        // A click sends the action first and the closing second, with reason 2,
                        // dismissed by the user; a plain close uses reason 1, expired.
                        case Reaction.Click:
                            Signal("ActionInvoked", id, actionKey: "default");
                            Signal("NotificationClosed", id, reason: 2);
                            break;
                        case Reaction.Close:
                            Signal("NotificationClosed", id, reason: 1);
                            break;
                    }
                    break;
                }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    // The writer is a struct, so it is written here rather than handed to a delegate.
    private void Signal(string member, uint id, string? actionKey = null, uint reason = 0)
    {
        using var writer = connection.GetMessageWriter();
        // The null destination makes this a broadcast. The signature must match what is written
        // below: id and text for an action, id and number for a closing. The reason is ignored
        // when an action key is given.
        writer.WriteSignalHeader(null, Path, Keyfall.Services.FreedesktopNotifications.Interface, member, actionKey != null ? "us" : "uu");
        writer.WriteUInt32(id);
        if (actionKey != null) writer.WriteString(actionKey);
        else writer.WriteUInt32(reason);
        connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
