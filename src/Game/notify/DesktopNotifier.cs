using Dashling.Engine;
using Tmds.DBus.Protocol;

namespace Dashling.Game;

/// <summary>Shows a notification on the desktop through the session bus's notification service.</summary>
public static class DesktopNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    static MessageBuffer NotifyMessage(DBusConnection connection, string appName, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    /// <summary>
    /// Sends one notification; returns the id the service gave it, or null (with one log line) when there is no session
    /// bus or no service answers. <paramref name="busAddress"/> null: the session's own bus.
    /// </summary>
    public static async Task<uint?> NotifyAsync(string? busAddress, string appName, string title, string body, TimeSpan timeout)
    {
        string? address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Warn("reminder: no session bus; the notification is not shown");
            return null;
        }
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync().AsTask().WaitAsync(cancel.Token).ConfigureAwait(false);
            var id = await connection.CallMethodAsync(NotifyMessage(connection, appName, title, body), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(cancel.Token).ConfigureAwait(false);
            return id;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"reminder: the desktop's notification service did not take it ({e.GetBaseException().Message})");
            return null;
        }
    }
}
