using SkyCab.Engine;
using Tmds.DBus.Protocol;

namespace SkyCab.Platform;

/// <summary>
/// Desktop notifications on Linux through the session bus's org.freedesktop.Notifications service
/// (its Notify method). One connection, opened on the first notification.
/// </summary>
public sealed class FreedesktopNotificationSender : IDesktopNotificationSender, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    /// <summary>Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout).</summary>
    private const string NotifySignature = "susssasa{sv}i";
    /// <summary>Let the service choose how long the notification stays.</summary>
    private const int ServiceDefaultExpiry = -1;
    private const string AppName = "SkyCab";

    private readonly string _address;
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private DBusConnection? _connection;

    private FreedesktopNotificationSender(string address) => _address = address;

    /// <summary>
    /// The sender for this session's bus, or null (with one log line) when the session has none:
    /// not Linux, or no bus address in the environment.
    /// </summary>
    public static FreedesktopNotificationSender? ForSessionBus()
    {
        string? address = OperatingSystem.IsLinux() ? DBusAddress.Session : null;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("notifications: no desktop session bus; notifications show in the game only");
            return null;
        }
        return new FreedesktopNotificationSender(address);
    }

    public async Task SendAsync(ScheduledNotification notification, CancellationToken cancel)
    {
        DBusConnection connection = await Connect(cancel).ConfigureAwait(false);
        MessageBuffer message;
        using (MessageWriter writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", NotifySignature, MessageFlags.None);
            writer.WriteString(AppName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(notification.title);
            writer.WriteString(notification.message);
            writer.WriteArray(Array.Empty<string>());
            ArrayStart hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(ServiceDefaultExpiry);
            message = writer.CreateMessage();
        }
        await connection.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null)
            .WaitAsync(cancel).ConfigureAwait(false);
    }

    private async Task<DBusConnection> Connect(CancellationToken cancel)
    {
        await _connecting.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (_connection != null) return _connection;
            var connection = new DBusConnection(_address);
            try
            {
                await connection.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            return _connection = connection;
        }
        finally
        {
            _connecting.Release();
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connecting.Dispose();
    }
}
