using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Routines;

/// <summary>A started routine. Stopping is idempotent; a stopped routine never runs again.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component? owner, IEnumerator<Wait>? body, RoutineScheduler? scheduler)
    {
        Owner = owner;
        Body = body;
        Scheduler = scheduler;
    }

    /// <summary>A handle that refers to no routine (returned when a routine could not start).</summary>
    public static RoutineHandle Inert { get; } = new(null, null, null) { IsFinished = true };

    public Component? Owner { get; }
    internal IEnumerator<Wait>? Body { get; }
    internal RoutineScheduler? Scheduler { get; }
    internal Wait Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal long StartedFrame { get; set; }
    internal long ResumeFixedStep { get; set; }

    /// <summary>Ran to its end, was stopped, failed, or never started.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>Stopped before its end (by a call, its owner's disable or destruction).</summary>
    public bool WasStopped { get; internal set; }

    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        WasStopped = true;
    }
}
