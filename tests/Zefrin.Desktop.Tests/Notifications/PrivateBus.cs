/*
 * Gives notification tests a D-Bus of their own, so nothing reaches the desktop's real one.
 * PrivateBus.Start launches the daemon and reads the address it prints;
 * FakeNotificationService.StartAsync connects to that address and answers there as the
 * notification service. Calls arrive through HandleMethodAsync and are put in concurrent queues,
 * which a test can read while the connection is still handling messages. Dispose the service
 * before the bus it is connected to.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Notifications;

/// <summary>A session bus of the test's own: a <c>dbus-daemon</c> on a socket in a temporary folder, stopped on dispose.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process daemon;
    private readonly TempFolder folder;

    private PrivateBus(Process daemon, TempFolder folder, string address)
    {
        this.daemon = daemon;
        this.folder = folder;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Null when this machine has no dbus-daemon.</summary>
    public static PrivateBus? Start()
    {
        // Callers treat null as a reason to return early, so the tests pass without doing anything
        // on such a machine.
        if (!File.Exists("/usr/bin/dbus-daemon")) return null;
        // a short name: the socket's whole path must fit a socket address
        var folder = new TempFolder("zefrin-bus-");
        var start = new ProcessStartInfo("/usr/bin/dbus-daemon")
        {
            ArgumentList = { "--session", "--nofork", "--print-address", "--address=unix:path=" + folder.File("bus") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var daemon = Process.Start(folder.Contain(start))!;
        // Draining the error stream keeps the daemon from blocking on a full pipe while the next
        // line waits for its output.
        daemon.BeginErrorReadLine();
        // Blocks until the daemon prints its address, which also tells that it is listening. Null
        // means it closed its output, for example by exiting early.
        string? address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            daemon.Kill();
            daemon.WaitForExit();
            folder.Dispose();
            throw new InvalidOperationException("dbus-daemon printed no address.");
        }
        return new PrivateBus(daemon, folder, address.Trim());
    }

    public void Dispose()
    {
        // The daemon goes first because its socket lives in the folder. A failed kill is swallowed
        // so that the remaining clean-up still runs.
        try { daemon.Kill(); daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        daemon.Dispose();
        folder.Dispose();
    }
}

/// <summary>
/// A notification service for tests on a private bus: owns <c>org.freedesktop.Notifications</c>, answers Notify with
/// increasing ids and records every call.
/// </summary>
internal sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    public sealed record Shown(uint Id, string AppName, string Icon, string Title, string Text, Dictionary<string, string> Hints);

    private readonly DBusConnection connection;
    /// <summary>
    /// Incremented before use, so the first notification gets id 41.
    /// </summary>
    private uint nextId = 40;

    private FakeNotificationService(DBusConnection connection) => this.connection = connection;

    public ConcurrentQueue<Shown> Notified { get; } = new();
    public ConcurrentQueue<uint> Closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    /// <summary>
    /// Only the exact path above is served.
    /// </summary>
    public bool HandlesChildPaths => false;

    public static async Task<FakeNotificationService> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        // The handler must be in place before the name is taken; otherwise a client could find the
        // service and call it while nothing answers.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // Arguments have to be read in the order of the Notify signature. The replaced id
                // and the action list are read only to move the reader on, and the trailing
                // timeout is left unread.
                var reader = request.GetBodyReader();
                string app = reader.ReadString();
                reader.ReadUInt32();
                string icon = reader.ReadString();
                string title = reader.ReadString();
                string text = reader.ReadString();
                reader.ReadArrayOfString();
                // Variants are kept as their text form, so a test can compare hints without
                // knowing their D-Bus types.
                var hints = reader.ReadDictionaryOfStringToVariantValue().ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
                uint id = Interlocked.Increment(ref nextId);
                // Recorded before the reply is sent, so a caller that has its id can rely on the
                // entry being in the queue.
                Notified.Enqueue(new Shown(id, app, icon, title, text, hints));
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                // CloseNotification returns nothing, but the empty reply is still needed to end
                // the caller's wait.
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
