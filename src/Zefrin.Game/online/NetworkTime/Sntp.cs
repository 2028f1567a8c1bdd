using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Zefrin.Game.Online;

/// <summary>
/// The simple network time protocol as the game uses it: one 48-byte client request over UDP, one checked reply,
/// the server's transmit time read from it. Pure functions plus one exchange that touches nothing of the game.
/// </summary>
public static class Sntp
{
    public const int PacketLength = 48;
    public const int DefaultPort = 123;

    /// <summary>Byte 0 of a request: leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte RequestHeader = 0x1B;

    /// <summary>Seconds from 1900-01-01 (era 0) to 1970-01-01.</summary>
    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Where the 32-bit seconds count wraps: 2036-02-07 06:28:16 UTC starts era 1.</summary>
    private static readonly DateTime Era1 = Era0.AddSeconds(4294967296d);

    /// <summary>A request: all zero but the header byte.</summary>
    public static byte[] NewRequest()
    {
        var request = new byte[PacketLength];
        request[0] = RequestHeader;
        return request;
    }

    /// <summary>
    /// The server's transmit time in a reply, or null with the reason in <paramref name="problem"/>. A reply counts
    /// only when it is at least 48 bytes, in server mode (4), from a synchronised server (stratum 1 to 15), without the
    /// alarm leap indicator (3), and with a transmit time. Seconds with the top bit clear are read in the era that
    /// starts in 2036 (the 32-bit count wraps then); with it set, from 1900.
    /// </summary>
    public static DateTime? ReadTransmitTime(ReadOnlySpan<byte> reply, out string? problem)
    {
        problem = null;
        if (reply.Length < PacketLength) { problem = $"the reply has {reply.Length} bytes, not {PacketLength}"; return null; }
        int leap = reply[0] >> 6, mode = reply[0] & 7, stratum = reply[1];
        if (mode != 4) { problem = $"the reply is in mode {mode}, not 4 (server)"; return null; }
        if (leap == 3) { problem = "the server's clock is not synchronised (leap indicator 3)"; return null; }
        if (stratum is < 1 or > 15) { problem = $"the reply has stratum {stratum}"; return null; }
        uint seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(40, 4));
        uint fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(44, 4));
        if (seconds == 0 && fraction == 0) { problem = "the reply has no transmit time"; return null; }
        return ToDateTime(seconds, fraction);
    }

    /// <summary>An NTP timestamp as a UTC time, to the millisecond (the era rule of <see cref="ReadTransmitTime"/>).</summary>
    public static DateTime ToDateTime(uint seconds, uint fraction)
    {
        var era = (seconds & 0x8000_0000u) != 0 ? Era0 : Era1;
        long milliseconds = seconds * 1000L + (long)((fraction * 1000UL) >> 32);
        return era.AddMilliseconds(milliseconds);
    }

    /// <summary>"host", "host:port", "[v6]" or "[v6]:port" as host and port; null when it is not one of those.</summary>
    public static (string Host, int Port)? ParseServer(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        string host = text;
        int port = DefaultPort;
        string? portText = null;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0) return null;
            host = text[1..close];
            if (close + 1 < text.Length)
            {
                if (text[close + 1] != ':') return null;
                portText = text[(close + 2)..];
            }
        }
        else if (text.Count(c => c == ':') == 1)
        {
            int colon = text.IndexOf(':');
            host = text[..colon];
            portText = text[(colon + 1)..];
        }
        if (portText != null && (!int.TryParse(portText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
            || port is < 1 or > 65535))
            return null;
        if (host.Length == 0 || Uri.CheckHostName(host) == UriHostNameType.Unknown) return null;
        return (host, port);
    }

    /// <summary>
    /// One exchange with <paramref name="host"/>:<paramref name="port"/> on the calling (worker) thread: the name
    /// resolved, the request sent, the reply awaited for at most <paramref name="timeoutMilliseconds"/> of real time.
    /// Answers the transmit time, or null with the reason.
    /// </summary>
    public static (DateTime? Time, string? Problem) Exchange(string host, int port, int timeoutMilliseconds)
    {
        try
        {
            if (!IPAddress.TryParse(host, out var address))
            {
                var found = Dns.GetHostAddresses(host);
                address = found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? found.FirstOrDefault()
                    ?? throw new SocketException((int)SocketError.HostNotFound);
            }
            using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            socket.ReceiveTimeout = Math.Max(1, timeoutMilliseconds);
            socket.SendTimeout = Math.Max(1, timeoutMilliseconds);
            socket.Connect(new IPEndPoint(address, port));
            socket.Send(NewRequest());
            var reply = new byte[PacketLength * 2];
            int n = socket.Receive(reply);
            var time = ReadTransmitTime(reply.AsSpan(0, n), out string? problem);
            return (time, problem);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut) { return (null, "no reply in time"); }
        catch (SocketException e) { return (null, e.Message); }
        catch (ObjectDisposedException) { return (null, "the exchange was closed"); }
    }
}
