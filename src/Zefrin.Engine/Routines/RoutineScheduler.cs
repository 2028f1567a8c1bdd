using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Routines;

/// <summary>
/// Advances every routine of a host once per frame in the routine phase (and at the fixed step and the end of
/// the frame for routines waiting on those). A routine started during frame N takes its next step in frame N+1.
/// An exception ends that routine only, and is logged.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly FrameTime time;
    private readonly Log log;
    private readonly List<RoutineHandle> routines = new();
    private long fixedStepCount;
    private bool inEndOfFrame;

    internal RoutineScheduler(FrameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (!r.IsFinished) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var handle = new RoutineHandle(owner, body, this) { StartedFrame = time.FrameCount };
        routines.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    /// <summary>The routine phase: advances every routine whose wait is over.</summary>
    internal void RunFramePhase()
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsFinished || r.StartedFrame == time.FrameCount) continue;
            if (IsReady(r)) Step(r);
        }
        Compact();
    }

    /// <summary>After each fixed step: routines waiting for one advance.</summary>
    internal void RunFixedPhase()
    {
        fixedStepCount++;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsFinished && r.Waiting.Kind == WaitKind.FixedStep && fixedStepCount >= r.ResumeFixedStep) Step(r);
        }
    }

    /// <summary>After drawing: routines waiting for the end of the frame advance.</summary>
    internal void RunEndOfFramePhase()
    {
        inEndOfFrame = true;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsFinished && r.Waiting.Kind == WaitKind.EndOfFrame && r.ResumeAt <= time.FrameCount) Step(r);
        }
        inEndOfFrame = false;
        Compact();
    }

    private bool IsReady(RoutineHandle r)
    {
        var w = r.Waiting;
        return w.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => time.GameTime >= r.ResumeAt,
            WaitKind.RealSeconds => time.RealtimeSinceStartup >= r.ResumeAt,
            WaitKind.Until => SafeCondition(r, w.Condition!),
            WaitKind.Routine => w.Other == null || w.Other.IsFinished,
            _ => false,
        };
    }

    private bool SafeCondition(RoutineHandle r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            log.Error($"Routine condition of {r.Owner} failed: {e}");
            r.Stop();
            return false;
        }
    }

    private void Step(RoutineHandle r)
    {
        bool more;
        try { more = r.Body!.MoveNext(); }
        catch (Exception e)
        {
            log.Error($"Routine of {r.Owner} failed: {e}");
            r.IsFinished = true;
            return;
        }
        if (r.IsFinished) return;
        if (!more)
        {
            r.IsFinished = true;
            return;
        }
        var w = r.Body!.Current;
        r.Waiting = w;
        switch (w.Kind)
        {
            case WaitKind.Seconds:
                r.ResumeAt = time.GameTime + w.SecondsValue;
                break;
            case WaitKind.RealSeconds:
                r.ResumeAt = time.RealtimeSinceStartup + w.SecondsValue;
                break;
            case WaitKind.EndOfFrame:
                // Yielding it during the end-of-frame phase means the end of the next frame.
                r.ResumeAt = inEndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                break;
            case WaitKind.FixedStep:
                r.ResumeFixedStep = fixedStepCount + 1;
                break;
        }
    }

    private void Compact()
    {
        if (routines.Count == 0) return;
        routines.RemoveAll(static r => r.IsFinished);
    }
}
