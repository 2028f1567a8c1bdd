namespace Zefrin.Engine.Routines;

/// <summary>What a routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>The routine phase of the next frame.</summary>
    NextFrame,
    /// <summary>A number of seconds of game (scaled) time.</summary>
    Seconds,
    /// <summary>A number of seconds of real time.</summary>
    RealSeconds,
    /// <summary>A condition, checked once per frame in the routine phase.</summary>
    Until,
    /// <summary>Another routine's end.</summary>
    Routine,
    /// <summary>The end of this frame, after drawing.</summary>
    EndOfFrame,
    /// <summary>The next fixed (physics) step.</summary>
    FixedStep,
}

/// <summary>
/// A typed wait marker yielded by routines: <c>yield return Wait.NextFrame;</c>,
/// <c>yield return Wait.Seconds(0.5f);</c>, <c>yield return Wait.Until(() => done);</c>.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, RoutineHandle? routine = null)
    {
        Kind = kind;
        SecondsValue = seconds;
        Condition = condition;
        Other = routine;
    }

    public WaitKind Kind { get; }
    public double SecondsValue { get; }
    public Func<bool>? Condition { get; }
    public RoutineHandle? Other { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    public static Wait FixedStep => new(WaitKind.FixedStep);
    public static Wait Seconds(double gameSeconds) => new(WaitKind.Seconds, gameSeconds);
    public static Wait RealSeconds(double realSeconds) => new(WaitKind.RealSeconds, realSeconds);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, routine: routine);
}
