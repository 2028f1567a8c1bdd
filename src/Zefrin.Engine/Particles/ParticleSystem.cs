/*
 * Spawns, ages, moves and draws particles held in a packed array whose first count entries are the
 * live ones. Each frame LateUpdate scales the frame time and hands it to Simulate, which runs
 * emission, advances the trail clock, moves or removes particles, and ends the run once emission
 * is over and none are left. Play and OnEnable begin a run through Restart, and the DrawPass
 * overload of Emit turns live entries into draw commands. While trails are enabled, a second array
 * runs parallel to the particles, so code that moves or resizes one must keep the other in step.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Particles;

/// <summary>
/// A particle emitter and its live particles, simulated in <c>LateUpdate</c> (after animators moved the
/// emitter) and drawn as sprite quads (and trail lines) by the cameras. It plays whenever it is enabled with
/// <see cref="PlayOnAwake"/> (so re-activating its object restarts it) and is cleared when disabled.
/// A run lasts <see cref="Duration"/> seconds (repeating when <see cref="Loop"/>); once it has stopped and its
/// last particle has died, <see cref="StopAction"/> runs (the callback is <see cref="Stopped"/>).
/// Randomness comes from the host's "particles" stream.
/// </summary>
public sealed class ParticleSystem : Renderer, Objects.IReusable
{
    /// <summary>
    /// Only indexes 0 to count - 1 are live; entries past that are leftovers to be overwritten. A
    /// slot is no lasting identity: when a particle dies, the last live one moves into its place.
    /// </summary>
    private Particle[] particles = new Particle[16];
    /// <summary>
    /// World-space points of one particle's path, newest at index 0 and oldest at Count - 1, with
    /// Born holding the simTime stamp of each. The arrays keep their length, and entries from Count
    /// on are stale.
    /// </summary>
    private sealed class Trail
    {
        public Vector2[] Points = Array.Empty<Vector2>();
        public float[] Born = Array.Empty<float>();
        public int Count;
        public float Lifetime;

        public Trail(int capacity)
        {
            Points = new Vector2[capacity];
            Born = new float[capacity];
        }

        /// <summary>
        /// Reuses the same arrays, so a slot taken over from a dead particle shows none of the old
        /// path: setting Count to 1 is enough to hide it.
        /// </summary>
        public void Start(Vector2 at, float now, float lifetime)
        {
            Points[0] = at;
            Born[0] = now;
            Count = 1;
            Lifetime = lifetime;
        }

        /// <summary>
        /// minStep2 is a squared distance, compared without a square root. Expired points are
        /// trimmed from the tail first, but one always stays as the head. With a minimum step of
        /// 0.1 and Points[1] at x = 0, a move to 0.06 only drags the head; a move to 0.12 then
        /// keeps 0.06 as a point and puts a new head at 0.12.
        /// </summary>
        public void Push(Vector2 at, float now, float minStep2)
        {
            while (Count > 1 && now - Born[Count - 1] > Lifetime) Count--;
            // The head follows the particle; it becomes a kept point once it is far enough from the last one.
            if (Count >= 2 && Vector2.DistanceSquared(Points[1], at) < minStep2)
            {
                Points[0] = at;
                Born[0] = now;
                return;
            }
            // A full trail loses its oldest point: with 8 slots and Count 8, keep is 7 and Count
            // ends at 8 again. Array.Copy copes with the overlapping ranges.
            int keep = Math.Min(Count, Points.Length - 1);
            Array.Copy(Points, 0, Points, 1, keep);
            Array.Copy(Born, 0, Born, 1, keep);
            Points[0] = at;
            Born[0] = now;
            Count = keep + 1;
        }

        public void Shift(Vector2 d)
        {
            for (int k = 0; k < Count; k++) Points[k] += d;
        }
    }

    /// <summary>
    /// Null until trails are first needed; after that trails[i] belongs to particles[i]. A death
    /// swaps entries instead of overwriting them, so each slot keeps a Trail object of its own.
    /// </summary>
    private Trail[]? trails;
    /// <summary>
    /// Clock for the Born stamps of trails. Unlike time, it is not reset by a restart or a loop,
    /// because trails that outlive a pass would otherwise get wrong ages.
    /// </summary>
    private float simTime;
    private int count;
    private float time;
    private float delayLeft;
    /// <summary>
    /// Fraction of a particle still owed by the emission rate. At 10 per second, a step of 0.25 s
    /// adds 2.5: two are emitted and 0.5 is carried to the next step.
    /// </summary>
    private float emitAccumulator;
    /// <summary>
    /// For each burst index, how many of its cycles have fired in the current pass; zeroed at every
    /// restart and loop so the bursts can fire again.
    /// </summary>
    private int[] burstCyclesDone = Array.Empty<int>();
    private RandomSource? random;
    /// <summary>
    /// Kept apart from random so that the fixed stream is given up as soon as there is a Host; a
    /// host stream, once fetched, stays cached in random.
    /// </summary>
    private RandomSource? detachedRandom;
    /// <summary>
    /// False while IsPlaying is still true means the run is winding down: it emits nothing more,
    /// and Simulate waits for count to reach 0.
    /// </summary>
    private bool emitting;
    /// <summary>
    /// Set by Restart and used up by Finish, so a run triggers its stop action at most once.
    /// Disabling or reusing the system cancels it.
    /// </summary>
    private bool stopPending;

    // ---- main settings ----
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    public MinMaxCurve StartSize { get; set; } = 1f;
    /// <summary>Degrees about z.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0f;
    public MinMaxCurve AngularVelocity { get; set; } = 0f;
    public MinMaxColor StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the world gravity (<c>host.Physics.Gravity</c>).</summary>
    public float GravityModifier { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Follow real frame time (keeps running at time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>The picture of each particle; null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }
    public float Power { get; set; } = 0.5f;

    public EmissionModule Emission { get; } = new();
    public ShapeModule Shape { get; } = new();
    public ColorOverLifetimeModule ColorOverLifetime { get; } = new();
    public SizeOverLifetimeModule SizeOverLifetime { get; } = new();
    public TrailModule Trails { get; } = new();

    /// <summary>Raised once the system has stopped and its last particle died, when <see cref="StopAction"/> is Callback.</summary>
    public event Action<ParticleSystem>? Stopped;

    // ---- state ----
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting => IsPlaying && emitting && !IsPaused;
    public bool IsStopped => !IsPlaying && count == 0;
    public int ParticleCount => count;

    /// <summary>Seconds into the current run.</summary>
    public float PlaybackTime => time;

    /// <summary>Still emitting, or particles left.</summary>
    public bool IsAlive() => IsEmitting || count > 0;

    // A system emitting before it is live (a template being prepared) draws from a fixed stream.
    private RandomSource Random => random ?? (Host is { } h ? random = h.Random.Get("particles") : detachedRandom ??= new RandomSource(0));

    private bool keptPlayOnAwake;

    /// <summary>
    /// Records the one setting that Reuse puts back. It has to run before Reuse, or PlayOnAwake
    /// comes back as false.
    /// </summary>
    void Objects.IReusable.KeepForReuse() => keptPlayOnAwake = PlayOnAwake;

    /// <summary>Back in a pool: no particles, not playing, at the start of a run, as a new system is.</summary>
    void Objects.IReusable.Reuse()
    {
        PlayOnAwake = keptPlayOnAwake;
        IsPlaying = false;
        IsPaused = false;
        emitting = false;
        stopPending = false;
        count = 0;
        time = 0f;
        simTime = 0f;
        delayLeft = 0f;
        emitAccumulator = 0f;
        Array.Clear(burstCyclesDone);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            // Restart leaves live particles alone, so they are dropped here first. Passing false
            // limits this to the system being enabled.
            Clear(false);
            Restart();
        }
    }

    protected internal override void OnDisable()
    {
        // With these flags down, a run cut short by disabling triggers no stop action. Trails need
        // no reset, since Spawn restarts a slot's trail when it fills the slot.
        IsPlaying = false;
        emitting = false;
        stopPending = false;
        count = 0;
    }

    /// <summary>Starts a run (no change while already playing; resumes when paused). Children's systems too unless told.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps =>
        {
            // Resuming keeps the clock and counters where they were. A system that stopped
            // emitting but still has live particles gets a new run, and those particles live on
            // beside the new ones.
            if (ps.IsPaused) { ps.IsPaused = false; return; }
            if (!ps.IsPlaying || !ps.emitting) ps.Restart();
        });
    }

    private void Restart()
    {
        IsPlaying = true;
        IsPaused = false;
        emitting = true;
        stopPending = true;
        time = 0f;
        delayLeft = MathF.Max(0f, StartDelay);
        emitAccumulator = 0f;
        if (burstCyclesDone.Length != Emission.Bursts.Count) burstCyclesDone = new int[Emission.Bursts.Count];
        Array.Clear(burstCyclesDone);
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, static ps => { if (ps.IsPlaying) ps.IsPaused = true; });

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        ForEach(withChildren, ps =>
        {
            // IsPlaying stays true, so a later Simulate that finds no particles calls Finish, even
            // when they were cleared here. The pause is lifted because LateUpdate does not
            // simulate a paused system, and its run would never end.
            ps.emitting = false;
            ps.IsPaused = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ps.count = 0;
        });
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps.count = 0);

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        act(this);
        if (!withChildren || Transform.ChildCount == 0) return;
        // The search can return this system too, which has already been handled, so the loop skips
        // it. Systems on inactive children are left out.
        var list = new List<ParticleSystem>();
        GameObject.GetComponentsInChildren(list, includeInactive: false);
        foreach (var ps in list)
            if (!ReferenceEquals(ps, this)) act(ps);
    }

    /// <summary>Emits <paramref name="n"/> particles now (whether playing or not).</summary>
    public void Emit(int n)
    {
        // Spawn does not check the limit itself, so it is enforced here. Particles over
        // MaxParticles are dropped, not owed to a later step.
        for (int i = 0; i < n && count < MaxParticles; i++) Spawn();
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="n"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(buffer.Length, MaxParticles));
        EnsureCapacity(n);
        // Must come before the copy below, because it compares the new positions with the old
        // ones. Slots are matched by index, so trails follow correctly only if the caller keeps
        // the order GetParticles gave. Entries past the old count start a fresh trail.
        if (trails != null)
        {
            // A particle moved here takes its trail along (the world shifting under a trail must not streak it).
            bool local = SimulationSpace == ParticleSimulationSpace.Local;
            for (int i = 0; i < n; i++)
            {
                if (i >= count)
                {
                    var w = local ? Transform.TransformPoint(buffer[i].Position) : buffer[i].Position;
                    trails[i].Start(new Vector2(w.X, w.Y), simTime, TrailLifetime(buffer[i]));
                    continue;
                }
                var d = buffer[i].Position - particles[i].Position;
                if (d == Vector3.Zero) continue;
                if (local) d = Transform.TransformVector(d);
                trails[i].Shift(new Vector2(d.X, d.Y));
            }
        }
        Array.Copy(buffer, particles, n);
        count = n;
    }

    private void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        // At least doubling keeps reallocation rare when particles arrive one by one: the 17th
        // particle grows 16 slots to 32.
        int size = Math.Max(n, particles.Length * 2);
        Array.Resize(ref particles, size);
        if (trails != null)
        {
            int old = trails.Length;
            Array.Resize(ref trails, size);
            for (int i = old; i < size; i++) trails[i] = new Trail(Math.Max(2, Trails.MaxPoints));
        }
    }

    private void EnsureTrails()
    {
        int points = Math.Max(2, Trails.MaxPoints);
        // Reading trails[0] is possible because particles starts with 16 slots and only grows. A
        // changed MaxPoints rebuilds every trail, which discards the paths recorded so far.
        if (trails != null && trails.Length == particles.Length && trails[0].Points.Length == points) return;
        trails = new Trail[particles.Length];
        for (int i = 0; i < trails.Length; i++) trails[i] = new Trail(points);
    }

    private void Spawn()
    {
        EnsureCapacity(count + 1);
        var r = Random;
        // Progress through the run, at which the start curves are evaluated: 2 s into a 5 s run
        // gives 0.4. A zero or negative Duration uses 0 and avoids the division.
        float nt = Duration > 0f ? Math.Clamp(time / Duration, 0f, 1f) : 0f;
        Shape.Sample(r, out var pos2, out var dir2);
        float speed = StartSpeed.Evaluate(nt, r);
        var pos = new Vector3(pos2, 0f);
        var vel = new Vector3(dir2 * speed, 0f);
        // World particles are converted once at birth, so later movement of the emitter does not
        // carry them along. Local ones stay in emitter space and are converted when drawn.
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        // The floor keeps the lifetime above zero even where the curve yields 0 or less.
        float life = MathF.Max(0.0001f, StartLifetime.Evaluate(nt, r));
        particles[count] = new Particle
        {
            Position = pos,
            Velocity = vel,
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = StartSize.Evaluate(nt, r),
            StartColor = StartColor.Evaluate(r),
            Rotation = StartRotation.Evaluate(nt, r),
            AngularVelocity = AngularVelocity.Evaluate(nt, r),
            RandomSeed = r.NextUInt(),
        };
        if (Trails.Enabled)
        {
            // Follows EnsureCapacity, so the trails are sized to the possibly grown particle
            // array. Index count is the slot just filled, which becomes live only with the
            // increment below.
            EnsureTrails();
            var w = SimulationSpace == ParticleSimulationSpace.World ? pos : Transform.TransformPoint(pos);
            trails![count].Start(new Vector2(w.X, w.Y), simTime, MathF.Max(0f, Trails.Lifetime.Evaluate(nt, r)));
        }
        count++;
    }

    protected internal override void LateUpdate()
    {
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SimulationSpeed;
        // The negated comparison also rejects NaN, which dt < 0 would let through. A dt of zero
        // still simulates, so a burst due at time 0 can fire while time stands still.
        if (IsPaused || !(dt >= 0f)) return;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame does this; tests may too).</summary>
    public void Simulate(float dt)
    {
        // Emission comes before movement, so new particles already age and move by the full dt in
        // this step. The check for the end comes last, letting a run finish in the same step its
        // last particle dies.
        if (IsPlaying && emitting) RunEmission(dt);
        simTime += dt;
        UpdateParticles(dt);
        if (IsPlaying && !emitting && count == 0) Finish();
    }

    private void RunEmission(float dt)
    {
        // Only the time left after the delay is used for emission: with 0.1 s of delay left and a
        // dt of 0.25, delayLeft becomes -0.15 and 0.15 s is emitted.
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float remaining = dt;
        int guard = 0;
        // Each pass covers the time up to the end of the run, so a step may span several loops.
        // With Duration 5, time 4.9 and 0.3 s to spend, the first pass uses 0.1 and wraps, and the
        // second uses 0.2. At most 16 passes run per call, and time beyond them is dropped, which
        // bounds the work when Duration is tiny.
        while (guard++ < 16)
        {
            float duration = MathF.Max(Duration, 0.0001f);
            float step = MathF.Min(remaining, duration - time);
            time += step;
            remaining -= step;
            if (Emission.Enabled)
            {
                float rate = MathF.Max(0f, Emission.RateOverTime.Evaluate(time / duration, Random));
                emitAccumulator += rate * step;
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                Emit(n);
                RunBursts(time);
            }
            if (time < duration) return;
            if (!Loop)
            {
                emitting = false;
                return;
            }
            time = 0f;
            Array.Clear(burstCyclesDone);
            if (remaining <= 0f) return;
        }
    }

    private void RunBursts(float t1)
    {
        var bursts = Emission.Bursts;
        // The burst list may change during a run. Resizing keeps the counts at the remaining
        // indexes and starts added ones at zero.
        if (burstCyclesDone.Length != bursts.Count)
            Array.Resize(ref burstCyclesDone, bursts.Count);
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            int cycles = Math.Max(1, b.Cycles);
            // A long step catches up on all cycles due: Time 1, Interval 0.5 and Cycles 3 give
            // firings at 1, 1.5 and 2, so reaching 1.6 in one step fires two.
            while (burstCyclesDone[i] < cycles)
            {
                // Bursts fire in order, so any one due by now that has not fired fires in this step.
                float at = b.Time + burstCyclesDone[i] * MathF.Max(0.0001f, b.Interval);
                if (at > t1) break;
                Emit(b.Count);
                burstCyclesDone[i]++;
            }
        }
    }

    private void UpdateParticles(float dt)
    {
        Vector3 gravity = Vector3.Zero;
        if (GravityModifier != 0f && Host != null)
        {
            // World gravity is turned into the emitter's axes for local particles, so that it
            // keeps its world direction when the emitter is rotated.
            var g = Host.Physics.Gravity * GravityModifier;
            gravity = new Vector3(g, 0f);
            if (SimulationSpace == ParticleSimulationSpace.Local)
                gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        bool trailsOn = Trails.Enabled;
        if (trailsOn) EnsureTrails();
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = trailsOn && local ? Transform.LocalToWorld : Matrix4x4.Identity;
        float minStep2 = Trails.MinVertexDistance * Trails.MinVertexDistance;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // The last live particle fills the gap, which avoids shifting the array. i is not
                // advanced, because the particle moved in has not been updated yet in this step.
                count--;
                particles[i] = particles[count];
                if (trailsOn) (trails![i], trails[count]) = (trails[count], trails[i]);
                continue;
            }
            // Velocity changes before position, so the new velocity already counts in this step:
            // from rest, with gravity -10 and dt 0.1, velocity becomes -1 and the particle moves
            // -0.1.
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (trailsOn)
            {
                var w = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                trails![i].Push(new Vector2(w.X, w.Y), simTime, minStep2);
            }
            i++;
        }
    }

    private void Finish()
    {
        // The flags are lowered before the action runs, so a Stopped handler may call Play and the
        // new run is not undone here.
        IsPlaying = false;
        if (!stopPending) return;
        stopPending = false;
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Host?.Destroy(GameObject); break;
            case ParticleStopAction.Callback: Stopped?.Invoke(this); break;
        }
    }

    /// <summary>
    /// Serves the trails SetParticles starts. It goes by the particle's own age, where Spawn
    /// evaluates the curve by progress through the run.
    /// </summary>
    private float TrailLifetime(in Particle p) => MathF.Max(0f, Trails.Lifetime.Evaluate(p.NormalizedAge));

    /// <summary>The colour a live particle is drawn with now.</summary>
    public Color CurrentColor(in Particle p) =>
        ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>The size a live particle is drawn with now (world units before the emitter's scale).</summary>
    public float CurrentSize(in Particle p) =>
        SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(p.NormalizedAge) : p.StartSize;

    protected internal override void Emit(DrawPass pass)
    {
        if (count == 0) return;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorld;
        // World-space particles ignore the emitter's scale. The absolute value keeps sizes
        // positive under a mirrored emitter.
        float scale = local ? MathF.Abs(Transform.LossyScale.X) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var color = CurrentColor(p);
            float size = CurrentSize(p) * scale;
            // A line needs two points, so a trail that has only its head is skipped. It is added
            // before the quad and before the visibility check below, so a particle whose quad is
            // skipped can still add its trail.
            if (Trails.Enabled && trails != null && trails[i].Count >= 2)
            {
                pass.Commands.Add(new DrawCommand
                {
                    Kind = DrawKind.Line,
                    Transform = Matrix3x2.Identity,
                    Points = trails[i].Points,
                    PointCount = trails[i].Count,
                    StartWidth = size * Trails.WidthRatio,
                    EndWidth = size * Trails.EndWidthRatio,
                    Color = color * Trails.ColorOverTrail.Evaluate(0f),
                    EndColor = color * Trails.ColorOverTrail.Evaluate(1f),
                });
            }
            if (color.a <= 0f || size <= 0f) continue;
            pass.Commands.Add(new DrawCommand
            {
                Kind = Sprite != null ? DrawKind.Sprite : DrawKind.Rect,
                Transform = Matrix3x2.CreateRotation(p.Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(pos.X, pos.Y),
                Sprite = Sprite,
                Size = new Vector2(size, size),
                Pivot = new Vector2(0.5f, 0.5f),
                Color = color,
                Power = Power,
                FillAmount = 1f,
            });
        }
    }

    public override (Vector2 Center, Vector2 Size) Bounds
    {
        get
        {
            var origin = Transform.Position;
            // Without particles there is nothing to enclose, so the result is an empty rectangle
            // at the emitter.
            if (count == 0) return (new Vector2(origin.X, origin.Y), Vector2.Zero);
            bool local = SimulationSpace == ParticleSimulationSpace.Local;
            var m = Transform.LocalToWorld;
            // Starting from inverted extremes lets the first particle set both corners. World
            // particles of size 1 at (0, 0) and (4, 0) give corners (-0.5, -0.5) and (4.5, 0.5),
            // so centre (2, 0) and size (5, 1).
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < count; i++)
            {
                var pos = local ? Vector3.Transform(particles[i].Position, m) : particles[i].Position;
                float h = CurrentSize(particles[i]) * 0.5f;
                min = Vector2.Min(min, new Vector2(pos.X - h, pos.Y - h));
                max = Vector2.Max(max, new Vector2(pos.X + h, pos.Y + h));
            }
            return ((min + max) * 0.5f, max - min);
        }
    }
}
