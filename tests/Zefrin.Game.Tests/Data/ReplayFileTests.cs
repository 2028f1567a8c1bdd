/*
 * Checks that a recorded throw survives the trip to bytes and back, that unusable bytes are
 * refused with ReplayFileException, and that ReplayStore keeps the right files on disk. Sample
 * builds a repeatable replay, and Copy derives a variant from it with single members replaced. The
 * format tests work purely in memory through ReplayFile.Write and ReplayFile.Read. The store tests
 * use a temporary folder and read the saved files back to see which throws remain.
 */
using Zefrin.Engine.Core;
using Zefrin.Game.Data;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Data;

public class ReplayFileTests
{
    /// <summary>
    /// The frame count also seeds the random numbers, so equal counts give equal frames. Frame
    /// times lie between 0.5/60 and 1.5/60 of a second, and time scales are 1 except on frames 101
    /// to 129, where they climb from about 0.78 to 0.99. Taps beyond the last frame are dropped and
    /// duplicates removed: 600 frames give taps 0, 75, 300 and 599, while 10 frames give 0 and 9.
    /// </summary>
    private static ThrowReplay Sample(int frames = 600, float distance = 321.5f)
    {
        var random = new Random(frames);
        var seconds = Enumerable.Range(0, frames).Select(_ => (float)((0.5 + random.NextDouble()) / 60.0)).ToArray();
        var scales = Enumerable.Range(0, frames).Select(i => i is > 100 and < 130 ? i / 130f : 1f).ToArray();
        return new ThrowReplay
        {
            GameVersion = "1.2.3",
            RecordedUtc = new DateTime(2026, 12, 24, 18, 30, 5, 123, DateTimeKind.Utc),
            Levels = new[] { 7, 3, 2, 1 },
            MaxFlyingDistance = 1234.5f,
            LandedLandmarks = new[] { "5_0", "8_1" },
            FastCast = true,
            CoinSpacing = 17.25f,
            StartPoint = 4242,
            Streams = new RandomStreamsSnapshot(7, new KeyValuePair<string, RandomState>[]
            {
                new("coins", new RandomState(1, 2, 3, 4)), new("shared", new RandomState(uint.MaxValue, 0, 9, 1)),
            }),
            FrameSeconds = seconds,
            TimeScales = scales,
            TapFrames = new[] { 0, 75, 300, frames - 1 }.Where(t => t < frames).Distinct().Order().ToArray(),
            ViewReach = new[] { new ReachStep(1, 21.5f), new ReachStep(40, 22f) },
            Path = Enumerable.Range(0, 50).Select(i => new PathSample(i / 30f, i * 3.5f, MathF.Sin(i))).ToArray(),
            Outcome = new ThrowOutcome(distance, 3, 5, 14, 12.5f, -3f, 1500, frames),
        };
    }

    [Fact]
    public void A_replay_reads_back_exactly_as_it_was_written()
    {
        var replay = Sample();
        var back = ReplayFile.Read(ReplayFile.Write(replay));
        Assert.Equal(replay.GameVersion, back.GameVersion);
        Assert.Equal(replay.RecordedUtc, back.RecordedUtc);
        Assert.Equal(replay.Levels, back.Levels);
        Assert.Equal(replay.LandedLandmarks, back.LandedLandmarks);
        Assert.Equal((replay.MaxFlyingDistance, replay.FastCast, replay.CoinSpacing, replay.StartPoint),
            (back.MaxFlyingDistance, back.FastCast, back.CoinSpacing, back.StartPoint));
        Assert.Equal(replay.Streams.Seed, back.Streams.Seed);
        Assert.Equal(replay.Streams.Streams, back.Streams.Streams);
        // Compares the raw bits, since ordinary float equality would treat 0 and -0 as the same
        // value.
        Assert.Equal(replay.FrameSeconds.Select(BitConverter.SingleToInt32Bits), back.FrameSeconds.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(replay.TimeScales.Select(BitConverter.SingleToInt32Bits), back.TimeScales.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(replay.TapFrames, back.TapFrames);
        Assert.Equal(replay.ViewReach, back.ViewReach);
        Assert.Equal(replay.Path, back.Path);
        Assert.Equal(replay.Outcome, back.Outcome);
    }

    /// <summary>
    /// 10,800 frames are 180 seconds at 60 per second. Stored as plain 4-byte floats, the frame
    /// times and time scales alone would take 86,400 bytes, above the limit of 65,536, so the
    /// writer has to pack them more tightly.
    /// </summary>
    [Fact]
    public void A_long_throw_stays_small()
    {
        // three minutes of window frames
        Assert.InRange(ReplayFile.Write(Sample(frames: 10_800)).Length, 1_000, 64 * 1024);
    }

    /// <summary>
    /// Both sides of the readable version are covered, and the message must tell an older format
    /// from a newer one. 65535 is the largest number an unsigned 16-bit field can hold.
    /// </summary>
    public static TheoryData<string, string> OtherVersions => new()
    {
        { "0", "format 0, which this Zefrin no longer reads" },
        { "2", "format 2 by a newer Zefrin" },
        { "65535", "format 65535 by a newer Zefrin" },
    };

    [Theory]
    [MemberData(nameof(OtherVersions))]
    public void A_replay_of_another_format_version_is_refused_by_its_version(string version, string message)
    {
        // The version is passed to the writer instead of being patched into finished bytes, so the
        // rest of the file stays consistent and only the version can cause the refusal.
        var bytes = ReplayFile.Write(Sample(), int.Parse(version, System.Globalization.CultureInfo.InvariantCulture));
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_replay_cut_short_anywhere_is_refused()
    {
        var bytes = ReplayFile.Write(Sample());
        // Tries each length from 0 to 64, where a cut falls in or near the header, then every 37th
        // to keep the test quick.
        for (int length = 0; length < bytes.Length; length += length < 64 ? 1 : 37)
            Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes.AsSpan(0, length)));
        // The steps of 37 may miss the cut of a single byte, so it is tried separately, and it
        // must be reported as a cut rather than as a checksum failure.
        Assert.Contains("cut short", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes.AsSpan(0, bytes.Length - 1))).Message);
    }

    [Fact]
    public void A_replay_changed_in_any_byte_after_its_header_is_refused_by_its_checksum()
    {
        var bytes = ReplayFile.Write(Sample());
        // Starts at the first byte after the header. The checksum has to be compared before the
        // contents are interpreted, or some edits would surface as a different error.
        for (int at = 14; at < bytes.Length; at++)
        {
            // Each round edits a fresh clone, so exactly one byte differs from the valid file.
            // Flipping a bit with XOR changes the byte whatever its value was.
            var edited = (byte[])bytes.Clone();
            edited[at] ^= 0x20;
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(edited));
            Assert.Contains("checksum", e.Message);
        }
    }

    /// <summary>
    /// The text case shares its first four letters with the real magic, so comparing only a short
    /// prefix would let it through. The last case has the whole magic and nothing after it.
    /// </summary>
    public static TheoryData<string, byte[]> Foreign => new()
    {
        { "empty", Array.Empty<byte>() },
        { "a PNG", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 } },
        { "text", "ZEFR replay, honest"u8.ToArray() },
        { "the magic alone", "ZEFRREPL"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_file_that_is_no_replay_is_refused(string what, byte[] bytes)
    {
        // The label only names the case in the test output and plays no part in the reading.
        Assert.NotNull(what);
        Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes));
    }

    public static TheoryData<string, string> Nonsense => new()
    {
        { "frame time", "frame time" },
        { "time scale", "time scale" },
        { "level", "level below 1" },
        { "tap", "tap lies after the last frame" },
    };

    /// <summary>Well-formed files (a right checksum) whose contents make no sense are refused as well, never played.</summary>
    [Theory]
    [MemberData(nameof(Nonsense))]
    public void A_replay_whose_contents_make_no_sense_is_refused(string broken, string message)
    {
        var s = Sample(frames: 100);
        // Each arm breaks one rule and leaves the rest of the sample valid. The default arm serves
        // the tap case: with 100 frames the last index is 99, so a tap at 100 is one too far.
        var replay = broken switch
        {
            "frame time" => Copy(s, seconds: s.FrameSeconds.Select((f, i) => i == 50 ? float.NaN : f).ToArray()),
            "time scale" => Copy(s, scales: s.TimeScales.Select((f, i) => i == 3 ? -1f : f).ToArray()),
            "level" => Copy(s, levels: new[] { 0, 1, 1, 1 }),
            _ => Copy(s, taps: new[] { 0, 100 }),
        };
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(ReplayFile.Write(replay)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A null argument keeps the value of r. Kept arrays are passed on by reference, so callers
    /// supply a new array instead of editing one in place. A member added to ThrowReplay must be
    /// added here too, or the copy loses it.
    /// </summary>
    private static ThrowReplay Copy(ThrowReplay r, float[]? seconds = null, float[]? scales = null, int[]? levels = null, int[]? taps = null,
        DateTime? recorded = null) => new()
    {
        GameVersion = r.GameVersion, RecordedUtc = recorded ?? r.RecordedUtc, Levels = levels ?? r.Levels, MaxFlyingDistance = r.MaxFlyingDistance,
        LandedLandmarks = r.LandedLandmarks, FastCast = r.FastCast, CoinSpacing = r.CoinSpacing, StartPoint = r.StartPoint,
        Streams = r.Streams, FrameSeconds = seconds ?? r.FrameSeconds, TimeScales = scales ?? r.TimeScales, TapFrames = taps ?? r.TapFrames,
        ViewReach = r.ViewReach, Path = r.Path, Outcome = r.Outcome,
    };

    [Fact]
    public void The_store_keeps_the_longest_throw_and_the_last_twenty()
    {
        using var temp = new TempFolder("zefrin-replay-");
        string folder = temp.File("replays");
        var log = new Log();
        var store = new ReplayStore(folder, log);
        // Of these 25 distances the last twenty run from 40 to 240. The longest, 900, is second
        // and so drops out of the recent throws, which means the best has to be kept separately
        // from them.
        var distances = new[] { 50f, 900f, 10f, 20f, 30f, 40f, 60f, 70f, 80f, 90f, 100f, 110f, 120f, 130f, 140f, 150f, 160f, 170f, 180f, 190f, 200f, 210f, 220f, 230f, 240f };
        for (int i = 0; i < distances.Length; i++)
        {
            var r = Sample(frames: 10, distance: distances[i]);
            // Sample stamps the same time on each replay, so a second is added per throw to give
            // the saves distinct, rising times.
            Assert.NotNull(store.Save(Copy(r, recorded: r.RecordedUtc.AddSeconds(i))));
        }
        var kept = store.Throws().Select(f => ReplayFile.Read(File.ReadAllBytes(f)).Outcome.Distance).ToArray();
        // Equality in sequence also requires Throws to list the files from oldest to newest.
        Assert.Equal(distances[^ReplayStore.KeptThrows..], kept);
        Assert.Equal(900f, store.ReadBest()!.Outcome.Distance);
        // No temporary file may remain once the saves are done.
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp-*"));

        // a damaged best is replaced by the next throw, and reading it only logs why
        File.WriteAllBytes(store.BestPath, new byte[] { 1, 2, 3 });
        Assert.Null(store.ReadBest());
        // A distance of 5 is shorter than all the earlier throws, yet it becomes the best, because
        // an unreadable best does not count as a rival.
        store.Save(Sample(frames: 10, distance: 5f));
        Assert.Equal(5f, store.ReadBest()!.Outcome.Distance);
    }

    [Fact]
    public void A_store_that_cannot_write_says_so_and_goes_on()
    {
        using var temp = new TempFolder("zefrin-replay-");
        string file = temp.File("not-a-folder");
        File.WriteAllBytes(file, []);
        var lines = new List<string>();
        var log = new Log { Sink = l => lines.Add(l.Text) };
        // the data folder is a file: nothing can be written under it
        var store = new ReplayStore(file, log);
        // A plain file stands where the store needs a folder. Save must return null and log the
        // reason instead of throwing, and listing the throws must give an empty result.
        Assert.Null(store.Save(Sample(frames: 10)));
        Assert.Contains(lines, l => l.Contains("replay could not be saved"));
        Assert.Empty(store.Throws());
    }
}
