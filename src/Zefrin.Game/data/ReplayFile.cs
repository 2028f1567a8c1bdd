/*
 * Turns a recorded throw into a self-checking byte file and back. Write serialises the replay
 * through WriteBody into a compressed body, then puts a header before it and a hash after it. Read
 * goes the other way: it checks the wrapping from the outside in, and only then unpacks the body
 * through LimitedStream into ReadBody. TryRead puts disk access around Read and turns refusals
 * into a message. The body carries no field names or tags, so WriteBody and ReadBody must handle
 * the same fields in the same order and widths. Calls share only constants and the fixed magic
 * bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Data;

/// <summary>
/// The replay file: the 8 bytes "ZEFRREPL", the format version (2 bytes, little-endian), the body's length (4 bytes),
/// the body (the throw, deflated), and a SHA-256 of everything before it (32 bytes). A file that is not one, is cut
/// short, was changed after it was written or comes from another format version is refused with a
/// <see cref="ReplayFileException"/> that says which; nothing in a file can make the reader crash or run long.
/// </summary>
public static class ReplayFile
{
    /// <summary>The version this game writes and reads. Older files were never written (1 is the first).</summary>
    public const int FormatVersion = 1;

    public const string Extension = ".zrpl";

    /// <summary>The longest throw kept, in frames (20 minutes at 60 frames per second).</summary>
    public const int MaxFrames = 72_000;

    /// <summary>The largest file read, and the largest body it may unpack to.</summary>
    public const int MaxFileBytes = 1 << 20, MaxBodyBytes = 4 << 20;

    private static readonly byte[] Magic = "ZEFRREPL"u8.ToArray();
    /// <summary>
    /// The header is 14 bytes: magic at 0, version at 8, body length at 10. Write and Read use
    /// these offsets as literals, so a change here must be made there too.
    /// </summary>
    private const int HeaderBytes = 8 + 2 + 4, HashBytes = 32;
    /// <summary>
    /// Limits that ReadBody applies to counts and texts, so that a wrong count is refused before an
    /// array of that size is allocated.
    /// </summary>
    private const int MaxStreams = 256, MaxLandmarks = 10_000, MaxText = 256;

    public static byte[] Write(ThrowReplay replay) => Write(replay, FormatVersion);

    /// <summary>Writes with another version number in the header (tests of how other versions are met).</summary>
    internal static byte[] Write(ThrowReplay replay, int version)
    {
        var body = new MemoryStream();
        // The writer is disposed first and flushes into the deflate stream, which writes its last
        // block when it is disposed in turn. The body is complete only after both, so ToArray has
        // to come after this statement.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
            WriteBody(w, replay);
        var bodyBytes = body.ToArray();
        var file = new byte[HeaderBytes + bodyBytes.Length + HashBytes];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), (ushort)version);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), bodyBytes.Length);
        bodyBytes.CopyTo(file, HeaderBytes);
        // The hash covers the header as well, so a changed version or length shows up too. With a
        // 100-byte body it is taken over bytes 0 to 113 and stored at 114 to 145, in a file of 146
        // bytes.
        SHA256.HashData(file.AsSpan(0, HeaderBytes + bodyBytes.Length), file.AsSpan(HeaderBytes + bodyBytes.Length));
        return file;
    }

    /// <summary>Reads a replay file's bytes; a file it cannot take is refused with the reason.</summary>
    public static ThrowReplay Read(ReadOnlySpan<byte> file)
    {
        // The magic comes first so that the reason fits: 5 bytes of anything are "not a Zefrin
        // replay file", while 20 bytes that start with the magic are "cut short", being under the
        // 46 of header and hash.
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException("it is not a Zefrin replay file");
        if (file.Length < HeaderBytes + HashBytes) throw new ReplayFileException("the file is cut short");
        if (file.Length > MaxFileBytes) throw new ReplayFileException($"the file is larger than a replay can be ({file.Length} bytes)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[8..]);
        // Tested before the length and the checksum, so a file from another format is reported as
        // such even if the rest of it is laid out differently.
        if (version != FormatVersion)
            throw new ReplayFileException(version > FormatVersion
                ? $"it was written in replay format {version} by a newer Zefrin; this one reads format {FormatVersion}"
                : $"it was written in replay format {version}, which this Zefrin no longer reads (it reads format {FormatVersion})");
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[10..]);
        // The sum is made in long because a length near int.MaxValue would wrap to a negative int
        // and pass. Once this check holds, the sum is at most the file's length, so the int
        // arithmetic below cannot overflow.
        if (length < 0 || (long)HeaderBytes + length + HashBytes > file.Length) throw new ReplayFileException("the file is cut short");
        if (HeaderBytes + length + HashBytes != file.Length) throw new ReplayFileException("the file has bytes after its end");
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(file[..(HeaderBytes + length)], hash);
        // Compared before unpacking, so a body damaged on disk is reported as damaged instead of
        // failing somewhere inside the decompressor.
        if (!CryptographicOperations.FixedTimeEquals(hash, file.Slice(HeaderBytes + length, HashBytes)))
            throw new ReplayFileException("its checksum does not match: the file was damaged or changed after it was written");
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(file.Slice(HeaderBytes, length).ToArray()), CompressionMode.Decompress);
            using var limited = new LimitedStream(deflate, MaxBodyBytes);
            using var r = new BinaryReader(limited, Encoding.UTF8);
            return ReadBody(r);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException or DecoderFallbackException)
        {
            // Failures of the decompressor, LimitedStream, BinaryReader and ReadBody's own checks
            // become one exception type here, which is the one TryRead reports as "cannot be
            // played".
            throw new ReplayFileException("its contents cannot be read: " + e.Message);
        }
    }

    /// <summary>Reads the file at <paramref name="path"/>; null with <paramref name="problem"/> when it cannot be taken.</summary>
    public static ThrowReplay? TryRead(string path, out string problem)
    {
        problem = "";
        try
        {
            // Inside the try because FileInfo throws an ArgumentException for a null or empty
            // path, which then ends up in the problem text.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"the replay '{path}' does not exist";
                return null;
            }
            // Looks at the size on disk first, so an oversized file is not loaded into memory just
            // to be refused by Read.
            if (info.Length > MaxFileBytes)
            {
                problem = $"the replay '{path}' cannot be played: the file is larger than a replay can be ({info.Length} bytes)";
                return null;
            }
            return Read(File.ReadAllBytes(path));
        }
        catch (ReplayFileException e)
        {
            problem = $"the replay '{path}' cannot be played: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the replay '{path}' cannot be read: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// BinaryWriter picks the width of a value from its static type, so changing a field's type in
    /// ThrowReplay changes the format just as reordering these lines does. Either needs the same
    /// change in ReadBody and a new FormatVersion.
    /// </summary>
    private static void WriteBody(BinaryWriter w, ThrowReplay r)
    {
        w.Write(r.GameVersion);
        w.Write(r.RecordedUtc.ToUniversalTime().Ticks);
        // Exactly four levels are written, with no count. Missing ones become 1, the lowest
        // ReadBody accepts: { 3, 2 } is stored as 3, 2, 1, 1. Levels past the fourth are left out.
        for (int i = 0; i < 4; i++) w.Write(i < r.Levels.Length ? r.Levels[i] : 1);
        w.Write(r.MaxFlyingDistance);
        w.Write(r.LandedLandmarks.Length);
        foreach (var l in r.LandedLandmarks) w.Write(l);
        w.Write(r.FastCast);
        w.Write(r.CoinSpacing);
        w.Write(r.StartPoint);
        w.Write(r.Streams.Seed);
        w.Write(r.Streams.Streams.Count);
        foreach (var (name, s) in r.Streams.Streams)
        {
            w.Write(name);
            w.Write(s.S0); w.Write(s.S1); w.Write(s.S2); w.Write(s.S3);
        }
        w.Write(r.FrameSeconds.Length);
        foreach (var f in r.FrameSeconds) w.Write(f);
        // No count is written for the time scales: ReadBody reuses the frame count. TimeScales
        // must therefore be as long as FrameSeconds, or every later field is read from the wrong
        // place.
        foreach (var f in r.TimeScales) w.Write(f);
        w.Write(r.TapFrames.Length);
        int previous = 0;
        foreach (var t in r.TapFrames)
        {
            // Taps are stored as gaps, which keeps them short: frames 5, 9, 140 become 5, 4, 131,
            // taking one, one and two bytes. The frames must be in ascending order.
            w.Write7BitEncodedInt(t - previous);
            previous = t;
        }
        w.Write(r.ViewReach.Length);
        foreach (var s in r.ViewReach) { w.Write(s.Look); w.Write(s.Reach); }
        w.Write(r.Path.Length);
        foreach (var p in r.Path) { w.Write(p.Seconds); w.Write(p.Distance); w.Write(p.Height); }
        var o = r.Outcome;
        w.Write(o.Distance); w.Write(o.Coins); w.Write(o.BestCombo); w.Write(o.End);
        w.Write(o.FinalX); w.Write(o.FinalY); w.Write(o.Points); w.Write(o.Frames);
    }

    /// <summary>
    /// Checks values even though the checksum matched, since that only shows the bytes are
    /// unchanged, not that they make sense. A failed check throws FormatException, which Read
    /// rewraps.
    /// </summary>
    private static ThrowReplay ReadBody(BinaryReader r)
    {
        string version = Text(r);
        long ticks = r.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new FormatException("the recording time is out of range");
        var levels = new int[4];
        for (int i = 0; i < 4; i++)
        {
            levels[i] = r.ReadInt32();
            if (levels[i] < 1) throw new FormatException("a level below 1");
        }
        float max = Finite(r.ReadSingle(), "the best distance");
        var landmarks = new string[Count(r, MaxLandmarks, "landmarks")];
        for (int i = 0; i < landmarks.Length; i++) landmarks[i] = Text(r);
        bool fast = r.ReadBoolean();
        float coinSpacing = Finite(r.ReadSingle(), "the coin spacing");
        int startPoint = r.ReadInt32();
        int seed = r.ReadInt32();
        var streams = new KeyValuePair<string, RandomState>[Count(r, MaxStreams, "random streams")];
        for (int i = 0; i < streams.Length; i++)
        {
            string name = Text(r);
            var state = new RandomState(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
            // The OR is zero only when all four words are zero, so a single set bit is enough to
            // pass.
            if ((state.S0 | state.S1 | state.S2 | state.S3) == 0) throw new FormatException($"the random stream '{name}' has no state");
            streams[i] = new(name, state);
        }
        int frames = Count(r, MaxFrames, "frames");
        var seconds = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            seconds[i] = r.ReadSingle();
            // Written as a negated comparison so that NaN is refused too; "< 0" would let it
            // through. Zero is allowed.
            if (!(seconds[i] >= 0f) || !float.IsFinite(seconds[i])) throw new FormatException("a frame time is not a time");
        }
        var scales = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            scales[i] = r.ReadSingle();
            if (!(scales[i] >= 0f) || !float.IsFinite(scales[i])) throw new FormatException("a time scale is not a scale");
        }
        var taps = new int[Count(r, frames, "taps")];
        int at = 0;
        for (int i = 0; i < taps.Length; i++)
        {
            int step = r.Read7BitEncodedInt();
            // The first gap may be 0, for a tap on frame 0. A later 0 would put two taps on one
            // frame, which is why the frame count also serves as the limit for the number of taps.
            if (step < 0 || (i > 0 && step == 0)) throw new FormatException("the taps are out of order");
            at += step;
            if (at >= frames) throw new FormatException("a tap lies after the last frame");
            taps[i] = at;
        }
        var reach = new ReachStep[Count(r, MaxFrames * 4, "view steps")];
        for (int i = 0; i < reach.Length; i++) reach[i] = new ReachStep(r.ReadInt32(), Finite(r.ReadSingle(), "the view's reach"));
        var path = new PathSample[Count(r, MaxFrames, "path points")];
        for (int i = 0; i < path.Length; i++)
            path[i] = new PathSample(Finite(r.ReadSingle(), "the path"), Finite(r.ReadSingle(), "the path"), Finite(r.ReadSingle(), "the path"));
        // C# evaluates arguments from left to right, so these reads follow the order in which
        // WriteBody wrote the outcome. Putting the arguments in another order would change what is
        // read.
        var outcome = new ThrowOutcome(r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32());
        // Reading one byte past the last field must hit the end of the stream. Anything left over
        // means the body was laid out differently from what was just read.
        if (r.BaseStream.ReadByte() != -1) throw new FormatException("the body has bytes after its end");
        return new ThrowReplay
        {
            GameVersion = version,
            RecordedUtc = new DateTime(ticks, DateTimeKind.Utc),
            Levels = levels,
            MaxFlyingDistance = max,
            LandedLandmarks = landmarks,
            FastCast = fast,
            CoinSpacing = coinSpacing,
            StartPoint = startPoint,
            Streams = new RandomStreamsSnapshot(seed, streams),
            FrameSeconds = seconds,
            TimeScales = scales,
            TapFrames = taps,
            ViewReach = reach,
            Path = path,
            Outcome = outcome,
        };
    }

    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new FormatException($"{n} {what}, more than a replay holds");
        return n;
    }

    private static string Text(BinaryReader r)
    {
        // The length is known only after decoding; until then LimitedStream bounds how much a long
        // text can unpack. The limit counts UTF-16 characters, not bytes.
        string s = r.ReadString();
        if (s.Length > MaxText) throw new FormatException("a text longer than a replay holds");
        return s;
    }

    private static float Finite(float v, string what) => float.IsFinite(v) ? v : throw new FormatException(what + " is not a number");

    /// <summary>A read-only view of a stream that fails past <c>limit</c> bytes (a small file must not unpack to a huge one).</summary>
    private sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        /// <summary>
        /// Unpacked bytes handed out so far, not bytes of the file.
        /// </summary>
        private long read;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, count);
            read += n;
            // Checked after the read, so exactly the limit passes and one byte more fails. The
            // base Stream routes ReadByte and span reads through this override, so they are
            // counted as well.
            if (read > limit) throw new InvalidDataException("the body unpacks to more than a replay holds");
            return n;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        protected override void Dispose(bool disposing)
        {
            // Closes the wrapped stream along with this one. Read disposes the deflate stream
            // itself as well, and a second Dispose has no effect.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>A replay file that cannot be taken; the message says why, in words for the player's log.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
