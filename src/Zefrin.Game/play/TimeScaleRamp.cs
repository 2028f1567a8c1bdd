using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// Brings the global time scale back from 0 to 1 linearly over real time. It lives on an object of the run's
/// persistent scene, so the ramp outlives the dialog that starts it (a dialog's scene is unloaded a frame after its
/// close animation, well before half a second has passed). One per host; starting a ramp replaces the running one.
/// </summary>
public sealed class TimeScaleRamp : Component
{
    private RoutineHandle? routine;

    /// <summary>A ramp is in progress.</summary>
    public bool IsRunning => routine != null;

    /// <summary>The host's ramp, created in the persistent scene on first use.</summary>
    public static TimeScaleRamp For(GameHost host)
    {
        var holder = HostState<Holder>.For(host);
        if (holder.ramp is { IsDestroyed: false } existing) return existing;
        var ramp = new TimeScaleRamp();
        host.Scenes.Persistent.Add(new GameObject(nameof(TimeScaleRamp)) { Components = { ramp } });
        holder.ramp = ramp;
        return ramp;
    }

    private sealed class Holder
    {
        public TimeScaleRamp? ramp;
    }

    /// <summary>The time scale goes 0 → 1 over <paramref name="seconds"/> of real time, starting now.</summary>
    public void Run(float seconds)
    {
        Stop();
        LiveHost.Time.TimeScale = 0f;
        routine = this.CallLerpRealtime(seconds, t => LiveHost.Time.TimeScale = Math.Clamp(t, 0f, 1f), () => routine = null);
    }

    /// <summary>Stops a running ramp where it is (the caller sets the time scale it wants).</summary>
    public void Stop()
    {
        this.SafeStopRoutine(routine);
        routine = null;
    }
}
