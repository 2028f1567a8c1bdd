/*
 * Checks the time client at two levels against in-process servers. The static Sntp methods are
 * given byte arrays, strings or one blocking exchange and judged by what they return. The
 * NtpRequest tests start a request on a headless host and then work with two clocks: requests and
 * replies travel in real time and reach the host as posts on its MainThread, while time-outs are
 * counted on the host's clock, which advances as the test steps frames. That is why these tests
 * wait for a server to have been asked before they step, and measure spans from
 * RealtimeSinceStartup.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Online;
using Zefrin.Game.Tests.Framework;

namespace Zefrin.Game.Tests.Online;

/// <summary>The network time exchange: the request, the reply checks, the era rule, and the schedule over the servers, on loopback only.</summary>
[Collection(OnlineCollection.Name)]
public class SntpTests
{
    /// <summary>
    /// Seconds from 1900-01-01 to 2024-01-01 UTC: 124 years with 30 leap days are 45,290 days,
    /// times 86,400. The value is above 2^31, so its top bit is set and it is read as era 0.
    /// </summary>
    private const uint NewYear2024 = 3913056000;
    /// <summary>
    /// The same instant plus a fraction field of 0x8000_0000, which is 2^31 / 2^32 = 0.5 s.
    /// </summary>
    private static readonly DateTime NewYear2024Half = new(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc);

    [Fact]
    public void The_request_is_48_bytes_all_zero_but_the_client_header()
    {
        var r = Sntp.NewRequest();
        Assert.Equal(48, r.Length);
        // 0x1B is 00 011 011 in bits: leap indicator 0, version 3, mode 3 (client).
        Assert.Equal(0x1B, r[0]);
        Assert.All(r.Skip(1), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// A null expectation means the reply must be refused. The era rows count on from 2^32 s after
    /// 1900, which is 2036-02-07 06:28:16: a fraction of 0x4000_0000 adds 250 ms, and 31,536,000 s
    /// (365 days) lands on 6 February 2037 because 29 February 2036 lies between. Zero seconds are
    /// valid there as long as the fraction is not zero too; both zero means no transmit time.
    /// </summary>
    public static TheoryData<string, byte[], DateTime?> Replies() => new()
    {
        { "good", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000), NewYear2024Half },
        { "stratum 1", FakeSntpServer.ServerReply(NewYear2024, 0, stratum: 1), new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { "stratum 15", FakeSntpServer.ServerReply(NewYear2024, 0, stratum: 15), new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { "longer reply (extension fields)", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, length: 68), NewYear2024Half },
        { "short reply", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, length: 47), null },
        { "stratum 0 (kiss of death)", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, stratum: 0), null },
        { "stratum 16 (unsynchronised)", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, stratum: 16), null },
        { "client mode", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, mode: 3), null },
        { "broadcast mode", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, mode: 5), null },
        { "alarm leap indicator", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, leap: 3), null },
        { "leap second pending is fine", FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000, leap: 1), NewYear2024Half },
        { "no transmit time", FakeSntpServer.ServerReply(0, 0), null },
        // the top bit clear: the count wrapped in February 2036
        { "era 1", FakeSntpServer.ServerReply(0, 0x4000_0000), new DateTime(2036, 2, 7, 6, 28, 16, 250, DateTimeKind.Utc) },
        { "era 1, a year on", FakeSntpServer.ServerReply(31_536_000, 0), new DateTime(2037, 2, 6, 6, 28, 16, DateTimeKind.Utc) },
        { "last second of era 0", FakeSntpServer.ServerReply(uint.MaxValue, 0), new DateTime(2036, 2, 7, 6, 28, 15, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_gives_its_transmit_time_only_when_it_passes_every_check(string what, byte[] reply, DateTime? expected)
    {
        var time = Sntp.ReadTransmitTime(reply, out string? problem);
        Assert.True(expected == time, $"{what}: {time:O} ({problem})");
        // A refusal must come with a reason, and an accepted time must come without one.
        Assert.Equal(expected == null, problem != null);
        // DateTime equality compares ticks and ignores Kind, so the comparison above would let a
        // local or unspecified time through.
        if (time != null) Assert.Equal(DateTimeKind.Utc, time.Value.Kind);
    }

    /// <summary>
    /// A missing port becomes 123, and the brackets that keep an IPv6 address apart from its port
    /// are stripped. Ports 0 and 70000 fall outside 1 to 65535 and refuse the whole text.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5123", "127.0.0.1", 5123)]
    [InlineData("time.example.org", "time.example.org", 123)]
    [InlineData("[::1]:9000", "::1", 9000)]
    [InlineData("[::1]", "::1", 123)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:70000", null, 0)]
    [InlineData("host:x", null, 0)]
    [InlineData("bad host", null, 0)]
    [InlineData("", null, 0)]
    public void Time_servers_are_a_host_with_an_optional_port(string text, string? host, int port)
    {
        var parsed = Sntp.ParseServer(text);
        // For a refused text the port in the row is only a filler and is not compared.
        if (host == null) Assert.Null(parsed);
        else Assert.Equal((host, port), parsed);
    }

    [Fact]
    public void An_exchange_with_a_loopback_server_reads_its_time()
    {
        using var server = new FakeSntpServer(_ => FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000));
        // The 30 s only bound a hang; the loopback reply ends the call long before.
        var (time, problem) = Sntp.Exchange("127.0.0.1", server.Port, 30_000);
        Assert.Null(problem);
        Assert.Equal(NewYear2024Half, time);
        Assert.True(server.Requests.TryPeek(out var request));
        Assert.Equal(Sntp.NewRequest(), request);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("stratum 0")]
    public void An_exchange_with_a_bad_reply_gives_no_time(string kind)
    {
        using var server = new FakeSntpServer(_ => kind == "short"
            ? FakeSntpServer.ServerReply(NewYear2024, 1, length: 20)
            : FakeSntpServer.ServerReply(NewYear2024, 1, stratum: 0));
        var (time, problem) = Sntp.Exchange("127.0.0.1", server.Port, 30_000);
        Assert.Null(time);
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_silent_server_ends_the_exchange_after_its_time_out_of_real_time()
    {
        // A null from the reply function makes the server take the request and send nothing back.
        using var server = new FakeSntpServer(_ => null);
        var (time, problem) = Sntp.Exchange("127.0.0.1", server.Port, 200);
        Assert.Null(time);
        Assert.Equal("no reply in time", problem);
    }

    private sealed class Owner : Component
    {
    }

    /// <summary>A request on a bare headless host: its real clock is manual and moves 1/60 s per frame.</summary>
    private static (HeadlessHost Host, Owner Owner) Bare()
    {
        var host = new HeadlessHost();
        var owner = new Owner();
        FrameworkFixture.Spawn(host, "Owner", owner);
        host.Step();
        return (host, owner);
    }

    [Fact]
    public void A_silent_first_server_gives_way_to_the_second_when_its_time_out_has_passed()
    {
        using var silent = new FakeSntpServer(_ => null);
        using var second = new FakeSntpServer(_ => FakeSntpServer.ServerReply(NewYear2024, 0x8000_0000));
        var (host, owner) = Bare();
        var request = new NtpRequest(new[] { ("127.0.0.1", silent.Port), ("127.0.0.1", second.Port) }, host.Log);
        DateTime? got = null;
        bool failed = false;
        var handle = request.GetNetworkTime(owner, t => got = t, () => failed = true, 3000);
        Assert.NotNull(handle);
        Assert.Null(request.GetNetworkTime(owner, _ => { }, () => { }, 3000)); // one exchange at a time
        // Waiting here does not step the host, so its clock stands still until the first server
        // has really been asked; frames run far faster than real time and could otherwise use up
        // the time-out first.
        Assert.True(silent.WaitForRequests(1));

        // 2.95 s of the host's real clock: still waiting for the first server, the second is not asked
        double start = host.Time.RealtimeSinceStartup;
        while (host.Time.RealtimeSinceStartup - start < 2.95) host.Step();
        Assert.Equal(0, request.RetryCount);
        Assert.True(second.Requests.IsEmpty);
        Assert.Null(got);

        // just past 3 s the second server is asked with a fresh time-out
        while (host.Time.RealtimeSinceStartup - start < 3.05) host.Step();
        Assert.Equal(1, request.RetryCount);
        Assert.True(second.WaitForRequests(1));
        // frames go on while the answer travels, for at most 1 s of the host's clock (well inside the second server's
        // own 3 s); past that the clock holds still until the answer is in, so a loaded machine cannot run it out
        for (int frame = 0; got == null && !failed; frame++)
        {
            // A post on MainThread means a worker has handed something over, and the following
            // Step lets the host handle it. Sixty frames of 1/60 s make up the 1 s allowance.
            bool posted = SpinWait.SpinUntil(() => host.MainThread.Count > 0, TimeSpan.FromMilliseconds(frame < 60 ? 20 : 120_000));
            // An empty wait is accepted during the first 60 frames; after that it means the answer
            // is lost, and the loop must not go on.
            Assert.True(posted || frame < 60, "the second server's answer did not come");
            host.Step();
        }
        Assert.Equal(NewYear2024Half, got);
        Assert.False(failed);
        Assert.True(handle!.IsFinished);
        // Moving on to the second server must not ask the first one again.
        Assert.Single(silent.Requests);
        Assert.True(host.Log.Contains($"The time server 127.0.0.1:{silent.Port} did not answer within 3000 ms."));
    }

    [Fact]
    public void Silence_from_every_server_fails_after_each_time_out_in_turn()
    {
        using var a = new FakeSntpServer(_ => null);
        using var b = new FakeSntpServer(_ => null);
        var (host, owner) = Bare();
        var request = new NtpRequest(new[] { ("127.0.0.1", a.Port), ("127.0.0.1", b.Port) }, host.Log);
        bool failed = false;
        request.GetNetworkTime(owner, _ => Assert.Fail("no time was sent"), () => failed = true, 1000);
        Assert.True(a.WaitForRequests(1));
        // No frame has run since the request began, so this is also the start of the first
        // server's time-out. Each server gets its own 1000 ms: the second is asked by 1.05 s,
        // nothing has failed at 1.95 s, and the failure is in by 2.05 s.
        double start = host.Time.RealtimeSinceStartup;
        while (host.Time.RealtimeSinceStartup - start < 1.05) host.Step();
        Assert.True(b.WaitForRequests(1));
        while (host.Time.RealtimeSinceStartup - start < 1.95) host.Step();
        Assert.False(failed);
        while (host.Time.RealtimeSinceStartup - start < 2.05) host.Step();
        Assert.True(failed);
        Assert.False(request.IsRunning);
        // One request per server: the list is gone through once, without a second round.
        Assert.Single(a.Requests);
        Assert.Single(b.Requests);
    }

    [Fact]
    public void A_bad_reply_counts_only_when_its_time_out_ends_and_is_never_taken_as_a_time()
    {
        using var server = new FakeSntpServer(_ => FakeSntpServer.ServerReply(NewYear2024, 1, stratum: 0));
        var (host, owner) = Bare();
        var request = new NtpRequest(new[] { ("127.0.0.1", server.Port) }, host.Log);
        bool failed = false;
        request.GetNetworkTime(owner, _ => Assert.Fail("a stratum 0 reply gave a time"), () => failed = true, 500);
        Assert.True(server.WaitForRequests(1));
        // (only bounds a hang: the bad reply comes back at once)
        Assert.True(SpinWait.SpinUntil(() => host.MainThread.Count > 0, TimeSpan.FromMinutes(2)));
        // This frame takes in the refused reply; the request must neither fail early nor report a
        // time.
        host.Step();
        Assert.False(failed);
        // 40 frames are about 0.67 s, enough to pass the 500 ms time-out (30 frames).
        host.Step(40);
        Assert.True(failed);
        // The reason for the refusal must reach the log, not just the fact that no time came.
        Assert.True(host.Log.Contains("stratum 0"));
    }
}
