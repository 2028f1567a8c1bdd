using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;

namespace Zefrin.Game.World;

/// <summary>
/// The flung fish. After <see cref="Jump"/> it integrates its own motion every frame in its own time factor
/// (<see cref="localTimeScale"/>), enters and leaves the sea, bounces on the sea or on land, sweeps a circle along
/// its path for obstacles and coins, smashes, collides, dives, rides pelicans, falls faster on <see cref="Fall"/>,
/// hands every displacement to the <see cref="WorldManager"/>, and reports the end of the flight exactly once.
/// </summary>
public class Zefrin : Component
{
    /// <summary>Longest played duration of a jump, in seconds: a longer one is played faster.</summary>
    public const float MaxJumpTime = 7f;
    /// <summary>Longest played duration of a fall, in seconds.</summary>
    public const float MaxFallTime = 4f;
    /// <summary>Speed at or below which the flight ends.</summary>
    public const float GameEndSpeed = 3f;

    public Zefrin()
    {
        Contacts = new ZefrinContacts(this);
        Passages = new ZefrinPassages(this);
        Endings = new ZefrinEndings(this);
        Pacing = new ZefrinPacing(this);
        Motion = new ZefrinMotion(this);
        // The looks listen to the fish, in this order, before any listener outside it.
        _ = new ZefrinPose(this);
        _ = new ZefrinFeedback(this);
        _ = new ZefrinShadow(this);
    }

    /// <summary>What the flight meets (obstacles, coins) and the combo.</summary>
    internal ZefrinContacts Contacts { get; }

    /// <summary>Into and out of the sea, land bounces, dives and rides.</summary>
    internal ZefrinPassages Passages { get; }

    /// <summary>The ends of the flight.</summary>
    internal ZefrinEndings Endings { get; }

    /// <summary>The fish's own time factor.</summary>
    internal ZefrinPacing Pacing { get; }

    /// <summary>The motion of each state, and the fish's placements.</summary>
    internal ZefrinMotion Motion { get; }

    /// <summary>The fish's host, for its parts.</summary>
    internal Engine.Hosting.GameHost FlightHost => LiveHost;

    /// <summary>The frame time, for its parts.</summary>
    internal Engine.Timing.FrameTime FlightTime => Time;

    /// <summary>The parts' way to <see cref="UpdateVelocity"/> (which the tutorial's fish extends).</summary>
    internal void ApplyVelocity(bool isObstacle) => UpdateVelocity(isObstacle);

    /// <summary>The parts' way to announce a new combo count.</summary>
    internal void RaiseComboChanged(int combo) => ComboChanged?.Invoke(combo);

    private const float DefaultGravity = -9.81f;

    // ---- tuning (set by the scene) ----
    public float collisionRadius = 1f;
    /// <summary>Vertical acceleration while falling; NaN means five times the world gravity.</summary>
    public float fallGravity = float.NaN;
    public float bounceHeight = -3f;
    public float floatingPower = 4f;
    public float diveHeight = -6f;
    public float diveLength = 30f;
    public float diveMinSpeed = 20f;
    public float pericanLength = 30f;
    public float jumpCameraAnimationMinSpeed;
    public float slowJumpEffectBeginTimeScale = 2f;
    public float slowJumpEffectTime = 1f;
    public float highSpeedBeginSpeed = 35f;
    public float highSpeedEndSpeed = 25f;
    public float collisionSpeed;
    public float shadowHeightMin = -3f;
    public float shadowHeightMax = 5f;
    public float shadowAlphaMin;
    public float shadowAlphaMax = 30f / 255f;
    public float specialSlowTime = 0.2f;
    public float pericanBounceableAngle = 5f;

    // ---- scene references ----
    public BounceEffectData[] seaBounceEffectDataArray = Array.Empty<BounceEffectData>();
    public BounceEffectData[] landBounceEffectDataArray = Array.Empty<BounceEffectData>();
    public string? seaEndJumpEffectTemplate;
    public string? landmarkHitEffectTemplate;
    public string? bigSplashEffectTemplate;
    public string? diveEndEffectTemplate;
    public IComboDisplay? comboText;
    public IFlightCamera? cameraPivot;
    public WorldManager worldManager = null!;
    [AnimatorNames(typeof(FishAnimator))]
    public IAnimatorParameters animator = new AnimatorParameters();
    [AnimatorNames(typeof(CameraZoomAnimator))]
    public IAnimatorParameters scaleAnimator = new AnimatorParameters();
    [AnimatorNames(typeof(RiderAnimator))]
    public IAnimatorParameters girlAnimator = new AnimatorParameters();
    /// <summary>The daughter's object (the one <see cref="girlAnimator"/> animates), shown at the launch.</summary>
    public GameObject? girlObject;
    /// <summary>The daughter's figures, one per <see cref="AngleType"/> (Just, Normal, Higher, Lower).</summary>
    public GameObject?[] girlArray = new GameObject?[4];
    public GameObject? resultSeaTransform;
    public GameObject? resultLandTransform;
    public GameObject? resultLandmarkTransform;
    public Transform? colliderPivot;
    public GameObject? highSpeedEffect;
    public SpriteRenderer? shadowSprite;
    public SpriteRenderer? zefrinSprite;
    public IFlightServices flightServices = new FlightServices();

    // ---- flight state ----
    public ZefrinState state = ZefrinState.Waiting;
    public Vector3 velocity;
    /// <summary>The fish's own time factor: each step's time is the frame time times this.</summary>
    public float localTimeScale = 1f;

    private readonly ZefrinRun run = new();

    /// <summary>The last real answer of <see cref="GetFallTime"/>.</summary>
    private float lastFallTime;

    /// <summary>The rest of the flight's state, shared with the fish's parts only.</summary>
    internal ZefrinRun Run => run;

    /// <summary>
    /// Every flight moment with what it is about (obstacle, hit point, speed, fall, the kind of smash, the launch's
    /// angle and timing). Raised first, before <see cref="HappenedOn"/> and <see cref="Happened"/>; the fish's own looks
    /// (its pose, its feedback of effects, pulses, loops and camera cues, its shadow) are its first listeners.
    /// </summary>
    public event Action<FlightMoment>? Moment;

    /// <summary>Every flight moment, with the fish's position (for sounds, effects and texts).</summary>
    public event Action<FlightEvent, Vector3>? Happened;

    /// <summary>
    /// The moments that involve an obstacle (a bounce, a smash, a collision, a landmark hit, a dive and its end, a
    /// pelican ride and its end), with that obstacle; raised just before the same moment's <see cref="Happened"/>.
    /// </summary>
    public event Action<FlightEvent, Obstacle>? HappenedOn;

    /// <summary>The combo counter after each change (0 when the combo is broken).</summary>
    public event Action<int>? ComboChanged;

    /// <summary>
    /// After each step's contacts, while the flight goes on: the looks read what the fish did with an obstacle in
    /// this frame (<see cref="ZefrinRun.hitType"/>).
    /// </summary>
    internal event Action? Swept;

    /// <summary>After each step's motion, while the flight goes on: the looks follow the fish (nose, camera, shadow).</summary>
    internal event Action? Moved;

    /// <summary>A sea exit, a land bounce or an obstacle bounce has set the fish's new velocity.</summary>
    internal event Action? Rebounded;

    /// <summary>The world entered a new area (true: a land area).</summary>
    internal event Action<bool>? AreaEntered;

    /// <summary>True until the first contact.</summary>
    protected bool IsFirstJump => run.isFirstJump;

    /// <summary>The tutorial's fish overrides this.</summary>
    public virtual bool IsTutorial => false;

    public ZefrinState State => state;

    /// <summary>True from the launch until the flight has ended.</summary>
    public bool IsFlying => state is ZefrinState.Jumping or ZefrinState.Swimming or ZefrinState.Diving or ZefrinState.FlyingPerican;

    /// <summary>The flying distance of the landmark the flight ended on (0 when it did not end on one).</summary>
    public float LandedLandmarkDistance { get; internal set; }

    /// <summary>The world's vertical gravity (negative); a missing or upward gravity falls back to −9.81.</summary>
    protected internal float Gravity
    {
        get
        {
            float g = Host?.Physics.Gravity.Y ?? DefaultGravity;
            return g < 0f && float.IsFinite(g) ? g : DefaultGravity;
        }
    }

    /// <summary>The vertical acceleration while falling.</summary>
    public float FallGravity => fallGravity < 0f && float.IsFinite(fallGravity) ? fallGravity : 5f * Gravity;

    internal Vector3 Position => Transform.Position;

    internal Vector3 PivotPosition => colliderPivot != null ? colliderPivot.Position : Transform.Position;

    protected override void Awake()
    {
        if (worldManager == null) throw new InvalidOperationException("Zefrin needs its worldManager.");
        worldManager.Initialize(IsTutorial, isLand => AreaEntered?.Invoke(isLand));
    }

    protected override void OnEnable() => run.isVibrationable = flightServices.IsVibrationEnabled;

    // ---- called by the play flow ----

    /// <summary>Launches the fish with <paramref name="v"/> (the gauge direction times the launch power).</summary>
    public void Jump(AngleType angleType, int bounceLevel, int powerLevel, Vector3 v, Action? firstJumpEndCallback, Action<bool, bool>? jumpEndCallback)
    {
        if (state != ZefrinState.Waiting)
        {
            Log.Warning("Zefrin.Jump ignored: the fish has already been launched.");
            return;
        }
        if (!MathUtil.IsFinite(v))
        {
            Log.Error("Zefrin.Jump with a non-finite velocity; launching at rest.");
            v = Vector3.Zero;
        }
        run.bounceLevel = bounceLevel;
        run.powerLevel = powerLevel;
        run.firstJumpEndCallback = firstJumpEndCallback;
        run.jumpEndCallback = jumpEndCallback;
        state = ZefrinState.Jumping;
        velocity = v;
        run.prevBounceVector = v;

        worldManager.BeginJump(Position, v, bounceHeight);
        var timing = Pacing.Launch(v, Gravity);
        var p = Position;
        worldManager.Move(run.isFirstJump, p.Y, new Vector2(p.X, p.Y), p.X);
        Raise(MomentOf(FlightEvent.Launch) with { Angle = angleType, Timing = timing });
    }

    /// <summary>The player tapped during the flight: the fish falls faster until its next bounce.</summary>
    public void Fall()
    {
        if (run.isFall || !(Position.Y > bounceHeight) || state != ZefrinState.Jumping) return;
        run.isFall = true;
        bool firstFall = run.isFirstJump && run.isFirstFall;
        if (firstFall) Pacing.EndLaunchCompression();
        Pacing.Fall(GetFallTime());
        Raise(MomentOf(FlightEvent.Fall) with { FirstFall = firstFall });
    }

    public void JumpFail() => animator.SetTrigger(FishAnimator.JumpFail);

    public void JumpSuccess() => animator.SetTrigger(FishAnimator.JumpSuccess);

    public void ChangeVibrationable(bool value) => run.isVibrationable = value;

    /// <summary>
    /// Seconds until the falling fish reaches the surface under <see cref="FallGravity"/>, one step ahead. When the
    /// numbers give no real answer (the fish is below its own apex line) the previous answer is kept.
    /// </summary>
    protected float GetFallTime()
    {
        float d = Time.DeltaTime * localTimeScale;
        float g = FallGravity;
        float v = velocity.Y + g * d;
        float h = Position.Y + v * d + v * v / (-2f * g) - bounceHeight;
        float t = MathF.Sqrt(2f * h / -g);
        float result = v >= 0f ? v / -g + t : t - v / g;
        if (float.IsFinite(result)) lastFallTime = result;
        return lastFallTime;
    }

    // ---- per-frame step ----

    protected override void Update() => StepFlight();

    /// <summary>
    /// One frame of flight: contacts (then <see cref="Swept"/>), movement, vertical motion by state; then the looks
    /// follow (<see cref="Moved"/>).
    /// </summary>
    protected virtual void StepFlight()
    {
        if (!IsFlying) return;
        run.hitType = HitType.None;
        float dt = Time.DeltaTime * localTimeScale;

        if (state is ZefrinState.Jumping or ZefrinState.Swimming)
        {
            Contacts.CollisionTest(dt);
            if (!IsFlying) return;
        }
        Swept?.Invoke();

        float y0 = Position.Y;
        var step = velocity * dt;
        Transform.Position = Position + step;
        if (run.perican != null && !run.perican.IsDestroyed) run.perican.Transform.Position += step;
        float y = Position.Y;
        worldManager.Move(run.isFirstJump, y, new Vector2(step.X, step.Y), velocity.X);
        worldManager.CheckFlag(Position);

        Motion.VerticalMotion(dt, y0);
        if (!IsFlying) return;

        Moved?.Invoke();
        worldManager.UpdateFirstObstacle(Position, velocity, bounceHeight);
    }

    /// <summary>
    /// After a sea exit, a land bounce and an obstacle bounce (<paramref name="isObstacle"/>): the looks hear of the
    /// new velocity (<see cref="Rebounded"/>), then the world does.
    /// </summary>
    protected virtual void UpdateVelocity(bool isObstacle)
    {
        Rebounded?.Invoke();
        if (!IsTutorial) worldManager.BounceZefrin(Position, velocity, bounceHeight);
    }

    /// <summary>The moment <paramref name="e"/> as the fish stands now: at its position, its speed, falling or not.</summary>
    internal FlightMoment MomentOf(FlightEvent e, Obstacle? obstacle = null) =>
        new(e, Position) { Obstacle = obstacle, HitPoint = Position, Falling = run.isFall, Speed = velocity.Length() };

    internal void Raise(FlightEvent e) => Raise(MomentOf(e));

    internal void Raise(FlightEvent e, Obstacle obstacle) => Raise(MomentOf(e, obstacle));

    /// <summary>Tells every listener of the moment: <see cref="Moment"/>, then <see cref="HappenedOn"/>, then <see cref="Happened"/>.</summary>
    internal void Raise(in FlightMoment moment)
    {
        Moment?.Invoke(moment);
        if (moment.Obstacle != null) HappenedOn?.Invoke(moment.Event, moment.Obstacle);
        Happened?.Invoke(moment.Event, moment.Position);
    }

    internal static void SetActive(GameObject? go, bool value)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(value);
    }

    /// <summary>Calls f(0) now, then f(t) each frame with t growing by engine frame time / duration, and finally f(1).</summary>
    internal RoutineHandle CallLerp(float duration, Action<float> f, Action? completed = null) =>
        FlightRoutines.Lerp(this, duration, f, completed);

    internal RoutineHandle CallWaitForSeconds(float seconds, Action f) => FlightRoutines.WaitForSeconds(this, seconds, f);
}
