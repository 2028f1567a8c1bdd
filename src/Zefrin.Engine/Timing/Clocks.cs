namespace Zefrin.Engine.Timing;

/// <summary>Monotonic real time in seconds since the host started.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

/// <summary>Wall-clock time: the daily and comeback rules depend on it, so it is injected too.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemRealClock : IRealClock
{
    private readonly long start = System.Diagnostics.Stopwatch.GetTimestamp();
    public double Seconds => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
}

/// <summary>The machine's wall clock and time zone.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>A real clock that moves only when told to (headless runs and tests).</summary>
public sealed class ManualRealClock : IRealClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>A wall clock that moves only when told to.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }
    public TimeZoneInfo LocalZone { get; set; }
    public void Advance(TimeSpan span) => UtcNow += span;
}
