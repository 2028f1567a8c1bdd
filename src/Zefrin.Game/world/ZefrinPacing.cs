using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Routines;

namespace Zefrin.Game.World;

/// <summary>
/// How fast the flight plays: the fish's own time factor (<see cref="Zefrin.localTimeScale"/>). A long launch is
/// played faster at its top so it lasts at most <see cref="Zefrin.MaxJumpTime"/>, a slow one starts sped up; a long fall
/// is compressed the same way; the end of a dive or a ride eases back in from a stand-still.
/// </summary>
internal sealed class ZefrinPacing
{
    private readonly Zefrin fish;

    /// <summary>The launch's time compression, stopped by the first fall.</summary>
    private RoutineHandle? fastJumpRoutine;

    public ZefrinPacing(Zefrin fish) => this.fish = fish;

    /// <summary>Paces a launch with velocity <paramref name="v"/> under the gravity <paramref name="g"/> (negative), and tells how it will play.</summary>
    public LaunchTiming Launch(Vector3 v, float g)
    {
        float a = v.Y / -g;
        float flightTime;
        bool fast = v.Length() >= fish.jumpCameraAnimationMinSpeed;
        if (fast)
        {
            if (a > Zefrin.MaxJumpTime * 0.5f)
            {
                float k = (4f * a - Zefrin.MaxJumpTime) / Zefrin.MaxJumpTime;
                fastJumpRoutine = fish.CallLerp(Zefrin.MaxJumpTime, t => fish.localTimeScale = MathUtil.Lerp(1f, k, FlightRoutines.PingPong(2f * t)));
                flightTime = Zefrin.MaxJumpTime;
                a = Zefrin.MaxJumpTime * 0.5f;
            }
            else flightTime = 2f * a;
        }
        else
        {
            fish.CallLerp(fish.slowJumpEffectTime, t => fish.localTimeScale = MathUtil.Lerp(fish.slowJumpEffectBeginTimeScale, 1f, t));
            flightTime = 2f * a;
        }
        return new LaunchTiming(fast, a, flightTime);
    }

    /// <summary>The first fall of the launch ends its compression: the fall plays at normal speed.</summary>
    public void EndLaunchCompression()
    {
        fish.StopRoutine(fastJumpRoutine);
        fish.localTimeScale = 1f;
    }

    /// <summary>A fall that would take longer than <see cref="Zefrin.MaxFallTime"/> seconds is played in that time.</summary>
    public void Fall(float fallTime)
    {
        if (!(fallTime > Zefrin.MaxFallTime)) return;
        float k = (2f * fallTime - Zefrin.MaxFallTime) / Zefrin.MaxFallTime;
        fish.CallLerp(Zefrin.MaxFallTime, t => fish.localTimeScale = MathUtil.Lerp(1f, k, FlightRoutines.PingPong(2f * t)));
    }

    /// <summary>
    /// After a dive or a ride the flight, the camera's animation and the ridden pelican's (if any) ease from a
    /// stand-still back to normal speed over <see cref="Zefrin.specialSlowTime"/>.
    /// </summary>
    public void EaseIn(Obstacle? ridden)
    {
        fish.CallLerp(fish.specialSlowTime, t =>
        {
            if (fish.cameraPivot != null) fish.cameraPivot.Animator.Speed = t;
            if (ridden?.Animator != null && !ridden.GameObject.IsDestroyed) ridden.Animator.Speed = t;
            fish.localTimeScale = t;
        });
    }
}
