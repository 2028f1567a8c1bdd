using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// A loose piece of a smashed or startled obstacle (rock chips, planks, feathers, spilt coins, dust). It waits
/// inactive inside its obstacle; when its effect object is shown it leaves the obstacle for the world root (so a
/// world shift carries it and the obstacle's removal does not take it along), flies with its own seeded
/// velocity, spin and gravity, fades and destroys itself after <see cref="lifetime"/> seconds of game time.
/// </summary>
public sealed class FlyingPiece : Engine.Objects.Component, Engine.Objects.IReusable
{
    public Vector2 velocityMin = new(-1f, 2f);
    public Vector2 velocityMax = new(1f, 4f);
    /// <summary>Spin range in degrees per second.</summary>
    public float spinMin = -360f;
    public float spinMax = 360f;
    public float gravity = -12f;
    public float lifetime = 1.2f;
    /// <summary>Fraction of the lifetime after which the piece fades out.</summary>
    public float fadeStart = 0.5f;
    /// <summary>Scale added per second (a dust puff swells as it fades).</summary>
    public float growth;

    private Vector3 velocity;
    private float spin;
    private float angle;
    private float age;
    private float baseAlpha = 1f;
    private Vector3 baseScale = Vector3.One;
    private bool launched;
    private SpriteRenderer? sprite;

    private float keptLifetime;

    public bool IsLaunched => launched;

    void Engine.Objects.IReusable.KeepForReuse() => keptLifetime = lifetime;

    /// <summary>A piece that never flew (one that did left its obstacle, which is then not reused).</summary>
    void Engine.Objects.IReusable.Reuse()
    {
        (velocity, spin, angle, age, baseAlpha, baseScale, launched, sprite) = (Vector3.Zero, 0f, 0f, 0f, 1f, Vector3.One, false, null);
        lifetime = keptLifetime;
    }
    public Vector3 Velocity => velocity;
    public float Age => age;

    protected override void Start() => Launch();

    protected override void Update()
    {
        if (!launched) Launch();
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        age += dt;
        velocity.Y += gravity * dt;
        Transform.LocalPosition += velocity * dt;
        angle += spin * dt;
        Transform.LocalRotation = MathUtil.RotationZ(angle);
        if (growth != 0f) Transform.LocalScale = baseScale * (1f + growth * age);
        if (sprite != null)
        {
            float fadeAt = lifetime * Math.Clamp(fadeStart, 0f, 1f);
            float k = age <= fadeAt ? 1f : 1f - (age - fadeAt) / MathF.Max(lifetime - fadeAt, 1e-3f);
            var c = sprite.Color;
            c.a = baseAlpha * Math.Clamp(k, 0f, 1f);
            sprite.Color = c;
        }
        if (age >= lifetime) LiveHost.Destroy(GameObject);
    }

    private void Launch()
    {
        launched = true;
        var rng = LiveHost.Random.Get(ObstacleLooks.RandomStream);
        velocity = new Vector3(Lerp(velocityMin.X, velocityMax.X, rng.Value), Lerp(velocityMin.Y, velocityMax.Y, rng.Value), 0f);
        spin = Lerp(spinMin, spinMax, rng.Value);
        sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite != null) baseAlpha = sprite.Color.a;
        baseScale = Transform.LocalScale;
        angle = MathUtil.ToEuler(Transform.Rotation).Z;
        var world = GameObject.GetComponentInParent<WorldManager>();
        var target = world?.WorldRoot;
        if (!ReferenceEquals(Transform.Parent, target)) Transform.SetParent(target, worldPositionStays: true);
        if (!float.IsFinite(lifetime) || lifetime <= 0f) lifetime = 0.01f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
