namespace Zefrin.Game.Data;

/// <summary>
/// The instant form of the progress record: a signed 64-bit number whose low 62 bits count 100-ns ticks since
/// 0001-01-01 and whose top two bits give the kind (01 for UTC); 0 is "never".
/// </summary>
public static class GameTime
{
    /// <summary>The "never" instant.</summary>
    public const long Never = 0;

    /// <summary>Encodes a UTC time (any other kind is converted to UTC first).</summary>
    public static long ToInstant(DateTime time) =>
        (time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime()).ToBinary();

    /// <summary>Decodes an instant to UTC; "never" and an unspecified kind read as UTC, damaged values as "never".</summary>
    public static DateTime FromInstant(long instant)
    {
        const long tickMask = 0x3FFFFFFFFFFFFFFF;
        long ticks = instant & tickMask;
        if (ticks > DateTime.MaxValue.Ticks || ticks < 0) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        long kind = (long)((ulong)instant >> 62);
        if (kind == 2 || kind == 3)
        {
            // A local-kind instant: stored by other tools; decode through the runtime, which knows the offset form.
            try { return DateTime.FromBinary(instant).ToUniversalTime(); }
            catch (ArgumentException) { return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc); }
        }
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
