using Tmds.DBus.Protocol;

namespace Zefrin.Desktop.Notifications;

/// <summary>
/// The desktop's notification service on the session bus (<c>org.freedesktop.Notifications</c>): shows a
/// notification with a title, a text and an icon file, and closes one by its id. Calls may be made from any thread.
/// </summary>
public sealed class DesktopNotifications : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Zefrin";

    private readonly DBusConnection connection;

    private DesktopNotifications(DBusConnection connection) => this.connection = connection;

    /// <summary>The session bus's address from the environment, or null when there is no session bus.</summary>
    public static string? SessionAddress(Func<string, string?> env) =>
        env("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } a ? a : null;

    /// <summary>Connects to the bus at <paramref name="address"/>; throws when it cannot.</summary>
    public static async Task<DesktopNotifications> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new DesktopNotifications(connection);
    }

    /// <summary>Shows a notification; the service's id for it.</summary>
    public Task<uint> NotifyAsync(string title, string text, string? iconPath)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(iconPath ?? "");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        if (iconPath != null)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(iconPath);
        }
        writer.WriteDictionaryEntryStart();
        writer.WriteString("category");
        writer.WriteVariantString("im.received");
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    /// <summary>Closes a notification shown earlier (the service ignores ids it no longer knows).</summary>
    public Task CloseAsync(uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
