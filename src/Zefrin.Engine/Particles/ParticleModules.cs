using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Particles;

public enum ParticleSimulationSpace : byte { Local, World }

/// <summary>What a system does once it has stopped and its last particle died.</summary>
public enum ParticleStopAction : byte { None, Disable, Destroy, Callback }

public enum ParticleStopBehavior : byte { StopEmitting, StopEmittingAndClear }

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>How often particles are born.</summary>
public sealed class EmissionModule
{
    public bool Enabled { get; set; } = true;
    /// <summary>Particles per second, over the system's duration.</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
}

public enum ParticleShapeKind : byte { Point, Circle, Cone, Box }

/// <summary>Where particles are born and which way they start moving (in the emitter's local space, +y is "forward").</summary>
public sealed class ShapeModule
{
    public bool Enabled { get; set; } = true;
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;
    public float Radius { get; set; } = 0f;
    /// <summary>Cone: the half-angle in degrees around local +y.</summary>
    public float Angle { get; set; } = 25f;
    /// <summary>Circle: the arc in degrees, from local +x counter-clockwise.</summary>
    public float Arc { get; set; } = 360f;
    /// <summary>Circle: born on the rim only.</summary>
    public bool EmitFromEdge { get; set; }
    public Vector2 BoxSize { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    internal void Sample(RandomSource r, out Vector2 position, out Vector2 direction)
    {
        if (!Enabled)
        {
            position = Offset;
            direction = Vector2.UnitY;
            return;
        }
        switch (Kind)
        {
            case ParticleShapeKind.Point:
            {
                float a = r.Value * MathF.Tau;
                position = Offset;
                direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
            case ParticleShapeKind.Circle:
            {
                float a = r.Value * Arc * MathUtil.Deg2Rad;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                float d = EmitFromEdge ? Radius : Radius * MathF.Sqrt(r.Value);
                position = Offset + dir * d;
                direction = dir;
                break;
            }
            case ParticleShapeKind.Box:
                position = Offset + new Vector2((r.Value - 0.5f) * BoxSize.X, (r.Value - 0.5f) * BoxSize.Y);
                direction = Vector2.UnitY;
                break;
            default:
            {
                float half = Math.Clamp(Angle, 0f, 90f) * MathUtil.Deg2Rad;
                float a = (r.Value * 2f - 1f) * half;
                direction = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                float across = (r.Value * 2f - 1f) * Radius;
                position = Offset + new Vector2(across, 0f);
                break;
            }
        }
    }
}

/// <summary>Multiplies the start colour by a gradient over each particle's life.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public Gradient Color { get; set; } = new((0f, Core.Color.White), (1f, Core.Color.White));
}

/// <summary>Multiplies the start size by a curve over each particle's life (0..1).</summary>
public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    public AnimationCurve Size { get; set; } = AnimationCurve.Constant(0, 1, 1);
}

/// <summary>
/// A trail behind each particle: up to <see cref="MaxPoints"/> past positions, a new one whenever the particle
/// has moved <see cref="MinVertexDistance"/>, each kept for <see cref="Lifetime"/> seconds, in world space; drawn
/// as a line from the particle back along its path. Trails end with their particles.
/// </summary>
public sealed class TrailModule
{
    public bool Enabled { get; set; }
    /// <summary>Seconds a trail point stays (drawn per particle at its birth).</summary>
    public MinMaxCurve Lifetime { get; set; } = 1f;
    public int MaxPoints { get; set; } = 8;
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Width at the particle, as a fraction of its size; the trail tapers to <see cref="EndWidthRatio"/>.</summary>
    public float WidthRatio { get; set; } = 1f;
    public float EndWidthRatio { get; set; } = 0f;
    /// <summary>Colour along the trail (0 at the particle, 1 at its tail), times the particle's colour.</summary>
    public Gradient ColorOverTrail { get; set; } = new((0f, Core.Color.White), (1f, Core.Color.White.WithAlpha(0f)));
}
