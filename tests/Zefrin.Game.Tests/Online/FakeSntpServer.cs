using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Zefrin.Game.Tests.Online;

/// <summary>
/// A time server on the loopback address (a free port) that answers every request with what <see cref="Reply"/> makes,
/// or stays silent when it makes null. It serves on a thread of its own, so a busy thread pool cannot hold its answers up.
/// </summary>
internal sealed class FakeSntpServer : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Thread loop;
    private volatile bool stopping;

    public FakeSntpServer(Func<byte[], byte[]?> reply)
    {
        Reply = reply;
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        loop = new Thread(Serve) { IsBackground = true, Name = "Fake time server" };
        loop.Start();
    }

    public Func<byte[], byte[]?> Reply { get; set; }
    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";

    /// <summary>Every request received, in order.</summary>
    public ConcurrentQueue<byte[]> Requests { get; } = new();

    /// <summary>Answers sent so far.</summary>
    public int Answered => answered;
    private int answered;

    /// <summary>
    /// Waits (on real time, at most <paramref name="seconds"/>) until <paramref name="count"/> requests came in. The bound
    /// measures nothing: it only keeps a lost request from hanging the run, so it leaves a loaded machine plenty of room.
    /// </summary>
    public bool WaitForRequests(int count, double seconds = 120) => SpinWait.SpinUntil(() => Requests.Count >= count, TimeSpan.FromSeconds(seconds));

    /// <summary>A server's reply with the given transmit time and header fields.</summary>
    public static byte[] ServerReply(uint seconds, uint fraction, int stratum = 2, int leap = 0, int mode = 4, int length = 48)
    {
        var b = new byte[Math.Max(length, 48)];
        b[0] = (byte)((leap << 6) | (4 << 3) | mode);
        b[1] = (byte)stratum;
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(44), fraction);
        return b[..length];
    }

    /// <summary>The NTP seconds (era 0, from 1900) of a UTC time.</summary>
    public static uint SecondsOf(DateTime utc) => (uint)(utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;

    private void Serve()
    {
        var buffer = new byte[512];
        while (!stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = socket.ReceiveFrom(buffer, ref from); }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) when (stopping) { return; }
            catch (SocketException) { continue; }
            var request = buffer[..n];
            Requests.Enqueue(request);
            var reply = Reply(request);
            if (reply == null) continue;
            try
            {
                socket.SendTo(reply, from);
                Interlocked.Increment(ref answered);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stopping = true;
        socket.Close();
        loop.Join(TimeSpan.FromSeconds(5));
    }
}
