using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// The flung fish. After <see cref="Jump"/> it integrates its own motion every frame in its own time factor
/// (<see cref="localTimeScale"/>), enters and leaves the sea, bounces on the sea or on land, sweeps a circle along
/// its path for obstacles and coins, smashes, collides, dives, rides pelicans, falls faster on <see cref="Fall"/>,
/// hands every displacement to the <see cref="WorldManager"/>, and reports the end of the flight exactly once.
/// </summary>
public class Zefrin : Component
{
    private const string DivingLoop = "Sounds/SE/se_14_diving_loop";
    private const string PelicanLoop = "Sounds/SE/se_22_pelican_fly_loop";
    private const string PelicanName = "Obstacle_bird_pelican";
    private const float DefaultGravity = -9.81f;

    /// <summary>The smallest positive single-precision step above 1 (so that the dive's steering starts next frame).</summary>
    private const float FloatEpsilon = 1.192093e-07f;

    /// <summary>Lowest sink speed that drives buoyancy, so a fish that slips under the surface always comes back up.</summary>
    private const float MinSinkSpeedForBuoyancy = 0.5f;

    /// <summary>Lowest forward speed counted in a dive or a ride, so both always reach their length.</summary>
    private const float MinAutoSpeed = 1f;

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
    public IAnimatorParameters animator = new AnimatorParameters();
    public IAnimatorParameters scaleAnimator = new AnimatorParameters();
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
    public IFlightServices services = new FlightServices();

    // ---- flight state ----
    public ZefrinState state = ZefrinState.Waiting;
    public HitType hitType;
    public Vector3 velocity;
    public Vector3 inToSeaVelocity;
    public Vector3 swimmingVelocity;
    public Vector3 tempVelocity;
    public BounceableObstacle? prevHitObstacle;
    private Action? firstJumpEndCallback;
    private Action<bool, bool>? jumpEndCallback;
    public bool isFirstJump = true;
    public bool isFall;
    public bool isFirstFall = true;
    public bool isObstacleHitUp;
    public Vector3 prevBounceVector;
    public bool isHighSpeed;
    private RoutineHandle? fastJumpRoutine, toLimitRoutine, justBeforeBounceRoutine, shadowRoutine;
    public int comboCounter;
    public int collisionLayer;
    public float autoDistance;
    public float shadowAlpha;
    public bool isVibrationable = true;
    public float localTimeScale = 1f;
    public int bounceLevel, powerLevel;
    public GameObject? perican;

    private float lastFallTime;
    private readonly List<ITrailReceiver> trails = new();

    /// <summary>Every flight moment, with the fish's position (for sounds, effects and texts).</summary>
    public event Action<FlightEvent, Vector3>? Happened;

    /// <summary>
    /// The moments that involve an obstacle (a bounce, a smash, a collision, a dive, a pelican ride), with that
    /// obstacle; raised just before the same moment's <see cref="Happened"/>.
    /// </summary>
    public event Action<FlightEvent, Obstacle>? HappenedOn;

    /// <summary>The combo counter after each change (0 when the combo is broken).</summary>
    public event Action<int>? ComboChanged;

    /// <summary>The tutorial's fish overrides this.</summary>
    public virtual bool IsTutorial => false;

    public ZefrinState State => state;

    /// <summary>True from the launch until the flight has ended.</summary>
    public bool IsFlying => state is ZefrinState.Jumping or ZefrinState.Swimming or ZefrinState.Diving or ZefrinState.FlyingPerican;

    /// <summary>The flying distance of the landmark the flight ended on (0 when it did not end on one).</summary>
    public float LandedLandmarkDistance { get; private set; }

    /// <summary>The world's vertical gravity (negative); a missing or upward gravity falls back to −9.81.</summary>
    protected float Gravity
    {
        get
        {
            float g = Host?.Physics.Gravity.Y ?? DefaultGravity;
            return g < 0f && float.IsFinite(g) ? g : DefaultGravity;
        }
    }

    /// <summary>The vertical acceleration while falling.</summary>
    public float FallGravity => fallGravity < 0f && float.IsFinite(fallGravity) ? fallGravity : 5f * Gravity;

    private Vector3 Position => Transform.Position;

    private Vector3 PivotPosition => colliderPivot != null ? colliderPivot.Position : Transform.Position;

    protected override void Awake()
    {
        collisionLayer = WorldLayers.ObstaclesMask;
        if (worldManager == null) throw new InvalidOperationException("Zefrin needs its worldManager.");
        worldManager.Initialize(IsTutorial, OnAreaChange);
    }

    protected override void OnEnable() => isVibrationable = services.IsVibrationEnabled;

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
        this.bounceLevel = bounceLevel;
        this.powerLevel = powerLevel;
        this.firstJumpEndCallback = firstJumpEndCallback;
        this.jumpEndCallback = jumpEndCallback;
        state = ZefrinState.Jumping;
        velocity = v;
        prevBounceVector = v;

        worldManager.BeginJump(Position, v, bounceHeight);

        girlObject?.SetActive(true);
        int angleIndex = Math.Clamp((int)angleType, 0, 3);
        animator.SetInteger("JumpState", (int)angleType);
        animator.SetTrigger("Jump");
        SetActive(girlArray.Length > angleIndex ? girlArray[angleIndex] : null, true);

        float g = Gravity;
        float a = v.Y / -g;
        float flightTime;
        if (v.Length() >= jumpCameraAnimationMinSpeed)
        {
            if (a > Const.MaxJumpTime * 0.5f)
            {
                float k = (4f * a - Const.MaxJumpTime) / Const.MaxJumpTime;
                fastJumpRoutine = CallLerp(Const.MaxJumpTime, t => localTimeScale = MathUtil.Lerp(1f, k, PingPong(2f * t)));
                flightTime = Const.MaxJumpTime;
                a = Const.MaxJumpTime * 0.5f;
            }
            else flightTime = 2f * a;

            if (a > 3f) toLimitRoutine = CallWaitForSeconds(a - 3f, () => CameraTrigger("ToLimit3s"));
            else if (a > 2f) toLimitRoutine = CallWaitForSeconds(a - 2f, () => CameraTrigger("ToLimit2s"));
            else if (a > 1f) toLimitRoutine = CallWaitForSeconds(a - 1f, () => CameraTrigger("ToLimit1s"));
            else CameraTrigger("ToLimit1s");
        }
        else
        {
            cameraPivot?.Animator.SetBool("IsSlowJump", true);
            CallLerp(slowJumpEffectTime, t => localTimeScale = MathUtil.Lerp(slowJumpEffectBeginTimeScale, 1f, t));
            flightTime = 2f * a;
        }

        justBeforeBounceRoutine = CallWaitForSeconds(flightTime - 0.16666667f, () =>
        {
            CameraTrigger("JustBeforeBounce");
            scaleAnimator.SetTrigger("JustBeforeBounce");
        });

        var p = Position;
        worldManager.Move(isFirstJump, p.Y, new Vector2(p.X, p.Y), p.X);
        Raise(FlightEvent.Launch);
    }

    /// <summary>The player tapped during the flight: the fish falls faster until its next bounce.</summary>
    public void Fall()
    {
        if (isFall || !(Position.Y > bounceHeight) || state != ZefrinState.Jumping) return;
        isFall = true;
        animator.SetTrigger("Fall");
        girlAnimator.SetTrigger("Fall");
        if (isFirstJump && isFirstFall)
        {
            StopRoutine(toLimitRoutine);
            StopRoutine(justBeforeBounceRoutine);
            StopRoutine(fastJumpRoutine);
            localTimeScale = 1f;
            CameraTrigger("JustBeforeBounce");
            scaleAnimator.SetTrigger("JustBeforeBounce");
        }
        float f = GetFallTime();
        if (f > Const.MaxFallTime)
        {
            float k = (2f * f - Const.MaxFallTime) / Const.MaxFallTime;
            CallLerp(Const.MaxFallTime, t => localTimeScale = MathUtil.Lerp(1f, k, PingPong(2f * t)));
        }
        Raise(FlightEvent.Fall);
    }

    public void JumpFail() => animator.SetTrigger("JumpFail");

    public void JumpSuccess() => animator.SetTrigger("JumpSuccess");

    public void ChangeVibrationable(bool value) => isVibrationable = value;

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

    /// <summary>One frame of flight: collisions, movement, vertical motion by state, orientation, camera and shadow.</summary>
    protected virtual void StepFlight()
    {
        if (!IsFlying) return;
        hitType = HitType.None;
        float frameTime = Time.DeltaTime;
        float dt = frameTime * localTimeScale;

        if (state is ZefrinState.Jumping or ZefrinState.Swimming)
        {
            CollisionTest(dt);
            if (!IsFlying) return;
        }

        if (hitType is HitType.Bounce or HitType.Collide) InsertTrailPosition(Position, frameTime * 0.5f);

        float y0 = Position.Y;
        var step = velocity * dt;
        Transform.Position = Position + step;
        if (perican != null && !perican.IsDestroyed) perican.Transform.Position += step;
        float y = Position.Y;
        worldManager.Move(isFirstJump, y, new Vector2(step.X, step.Y), velocity.X);
        worldManager.CheckFlag(Position);

        VerticalMotion(dt, y0);
        if (!IsFlying) return;

        UpdateOrientation();
        var p = Position;
        cameraPivot?.SetPosition(isFirstJump ? p : new Vector3(p.X, 0f, p.Z));
        UpdateShadow();
        worldManager.UpdateFirstObstacle(Position, velocity, bounceHeight);
    }

    private void VerticalMotion(float dt, float y0)
    {
        float y = Position.Y;
        float g = Gravity;
        switch (state)
        {
            case ZefrinState.Jumping:
                if (y < bounceHeight)
                {
                    if (worldManager.IsLand) BounceLand();
                    else if ((!isObstacleHitUp && y0 >= bounceHeight) || velocity.Y <= 0f)
                    {
                        // Crossing the surface enters the sea; so does a fish left below it without upward speed
                        // (a flat obstacle throw under the surface would otherwise glide on forever).
                        isObstacleHitUp = false;
                        InToSea();
                        velocity.Y -= dt * swimmingVelocity.Y * floatingPower;
                    }
                }
                else
                {
                    float vy = velocity.Y;
                    float vyNew = vy + dt * (isFall ? FallGravity : g);
                    // vy ≥ 0, not > 0: a flat throw (vy = 0, the palm tree late in a flight) must clear the flag too.
                    if (vy >= 0f && vyNew <= 0f) isObstacleHitUp = false;
                    velocity.Y = vyNew;
                }
                break;

            case ZefrinState.Swimming:
                if (y < bounceHeight) velocity.Y -= dt * swimmingVelocity.Y * floatingPower;
                else
                {
                    OutOfSea();
                    if (velocity.Length() <= Const.GameEndSpeed) EndJumpSea();
                    else velocity.Y += dt * g;
                }
                break;

            case ZefrinState.Diving:
                if (autoDistance < diveLength)
                {
                    if (velocity.Y < 0f) velocity.Y = y <= diveHeight ? 0f : (diveHeight - y) * 8f;
                    autoDistance += dt * MathF.Max(velocity.X, MinAutoSpeed);
                }
                else if (velocity.Y <= 0f) velocity.Y = 1f;
                else if (y < bounceHeight) velocity.Y = (y - diveHeight) * 5f;
                else EndDive();
                break;

            case ZefrinState.FlyingPerican:
                if (autoDistance < pericanLength) autoDistance += dt * MathF.Max(velocity.X, MinAutoSpeed);
                else EndPerican();
                break;
        }
    }

    // ---- collisions ----

    private void CollisionTest(float dt)
    {
        var physics = LiveHost.Physics;
        var pivot = PivotPosition;
        var origin = new Vector2(pivot.X, pivot.Y);
        var dir = new Vector2(velocity.X, velocity.Y);
        float distance = dir.Length() * dt;
        var hit = physics.CircleCast(origin, collisionRadius, dir, distance, collisionLayer);
        if (hit.Collider != null)
        {
            var go = hit.Collider.GameObject;
            var hitPoint = new Vector3(hit.Point, 0f);
            var bounceable = go.GetComponent<BounceableObstacle>();
            if (bounceable != null) { HitObstacle(hitPoint, bounceable); return; }
            var breakable = go.GetComponent<BreakObstacle>();
            if (breakable != null) { HitBreakObstacle(hitPoint, breakable); return; }
            var coin = go.GetComponent<Coin>();
            if (coin != null) HitCoin(coin);
            return;
        }
        var overlap = physics.OverlapCircle(origin, collisionRadius, collisionLayer);
        var dive = overlap?.GameObject.GetComponent<BounceableObstacle>();
        if (dive != null && dive.IsDive) HitObstacle(Position, dive);
    }

    private enum Outcome { Ignore, Bounce, Smash, Collide }

    /// <summary>Chooses what a hit on a bounceable obstacle does, then does it.</summary>
    protected void HitObstacle(Vector3 hitPosition, BounceableObstacle obstacle)
    {
        if (!obstacle.IsHittable) return;
        if (!obstacle.IsLand && state == ZefrinState.Swimming) return;

        switch (ChooseOutcome(obstacle))
        {
            case Outcome.Smash:
                if (obstacle.IsLand) BreakObstacle(hitPosition, obstacle);
                else
                {
                    obstacle.Break();
                    Raise(FlightEvent.Smash, obstacle);
                }
                break;
            case Outcome.Collide:
                CollisionObstacle(hitPosition, obstacle);
                break;
            case Outcome.Bounce:
                BounceOn(hitPosition, obstacle);
                break;
        }
    }

    private Outcome ChooseOutcome(BounceableObstacle obstacle)
    {
        bool down = velocity.Y < 0f;
        bool fast = prevBounceVector.Length() > collisionSpeed;
        if (isFall && down) return Outcome.Bounce;
        Outcome collidable = !fast ? Outcome.Collide : down ? Outcome.Bounce : Outcome.Smash;
        switch (obstacle.ObstacleType)
        {
            case ObstacleType.Sunfish:
                return down ? Outcome.Bounce : fast ? Outcome.Smash : Outcome.Bounce;
            case ObstacleType.OldMan:
            case ObstacleType.PalmTree:
                return obstacle.IsCollidable ? collidable : Outcome.Bounce;
            case ObstacleType.Perican:
                if (down) return Outcome.Bounce;
                float angle = MathF.Abs(MathF.Atan2(velocity.Y, velocity.X) * MathUtil.Rad2Deg);
                return angle < pericanBounceableAngle ? Outcome.Bounce : Outcome.Smash;
            case ObstacleType.TreasureBox:
                return Outcome.Bounce;
            default:
                if (obstacle.IsCollidable) return collidable;
                if (down) return Outcome.Bounce;
                return obstacle.IsDive ? Outcome.Ignore : Outcome.Smash;
        }
    }

    private void BounceOn(Vector3 hitPosition, BounceableObstacle obstacle)
    {
        if (obstacle.IsPerican)
        {
            BeginPerican(obstacle);
            return;
        }
        if (obstacle.IsLandmark) SpawnEffect(landmarkHitEffectTemplate, hitPosition);
        if (obstacle.IsLandmark && isFall)
        {
            Vibrate(VibrationPulse.Strong);
            PlaceAt(hitPosition);
            EndJumpLandmark(obstacle);
            return;
        }

        // Stand the fish off so its collision centre is one unit from the hit point, along the line through it.
        var pivot = PivotPosition;
        var away = new Vector2(pivot.X - hitPosition.X, pivot.Y - hitPosition.Y);
        float length = away.Length();
        if (length > 0f && float.IsFinite(length))
        {
            var target = new Vector2(hitPosition.X, hitPosition.Y) + away / length;
            MoveBy(new Vector3(target.X - pivot.X, target.Y - pivot.Y, 0f));
        }

        if (isFirstJump) EndFirstJump();
        obstacle.Bounce();
        if (obstacle.IsDive)
        {
            BeginDive(hitPosition, obstacle);
            return;
        }
        velocity.Y = prevBounceVector.Y;
        if (isFall)
        {
            isFall = isFirstFall = false;
            SetBothTriggers("FallBounce");
        }
        else SetBothTriggers("Bounce");
        hitType = HitType.Bounce;
        BounceObstacle(obstacle);
        Raise(FlightEvent.ObstacleBounce, obstacle);
    }

    /// <summary>Decides what a hit on an obstacle that can only break does.</summary>
    protected void HitBreakObstacle(Vector3 hitPosition, BreakObstacle obstacle)
    {
        if (obstacle.IsLand)
        {
            if (obstacle.IsCollidable && prevBounceVector.Length() <= collisionSpeed) CollisionObstacle(hitPosition, obstacle);
            else BreakObstacle(hitPosition, obstacle);
        }
        else if (state != ZefrinState.Swimming)
        {
            obstacle.Break();
            Raise(FlightEvent.Smash, obstacle);
        }
    }

    private void BounceObstacle(BounceableObstacle obstacle)
    {
        Vibrate(VibrationPulse.Weak);
        AddCombo();
        if (state == ZefrinState.Swimming) velocity = inToSeaVelocity;
        velocity.Y = MathF.Abs(velocity.Y);
        velocity = GameLogic.ObstacleBounceVector(velocity, obstacle, comboCounter, bounceLevel, worldManager.FlyingDistance);
        prevBounceVector = tempVelocity = velocity;
        isObstacleHitUp = true;
        UpdateVelocity(true);
        if (obstacle.ObstacleType != ObstacleType.None) services.AddMissionCount((int)obstacle.ObstacleType);
        services.AddMissionCount(FlightMissionCategory.HitAll);
        if (obstacle.HasBonus) services.AddBonusPoint(GameLogic.BonusObstacle(worldManager.AreaLevel()));
    }

    private void BreakObstacle(Vector3 hitPosition, Obstacle obstacle)
    {
        if (obstacle.IsLandmark) SpawnEffect(landmarkHitEffectTemplate, hitPosition);
        obstacle.Break();
        if (state == ZefrinState.Swimming) velocity = inToSeaVelocity;
        velocity = tempVelocity = GameLogic.BreakObstacleVector(velocity, obstacle, powerLevel, worldManager.FlyingDistance);
        animator.SetTrigger("Bounce");
        Vibrate(VibrationPulse.Normal);
        Raise(FlightEvent.Smash, obstacle);
    }

    private void CollisionObstacle(Vector3 hitPosition, Obstacle obstacle)
    {
        hitType = HitType.Collide;
        obstacle.Collition();
        Vibrate(VibrationPulse.Normal);
        if (obstacle.IsLandmark) SpawnEffect(landmarkHitEffectTemplate, hitPosition);
        Raise(FlightEvent.Collide, obstacle);
        if (obstacle.IsImmediateEndCollision)
        {
            ImmediateEnd();
            return;
        }
        if (state == ZefrinState.Swimming) velocity = inToSeaVelocity;
        velocity = tempVelocity = GameLogic.BreakObstacleVector(velocity, obstacle, powerLevel, worldManager.FlyingDistance);
        animator.SetTrigger("Bounce");
    }

    private void HitCoin(Coin coin)
    {
        if (!coin.IsHittable) return;
        coin.Hit();
        services.AddPoint(1);
        services.PlaySE("se_02_coin_get_c");
        Vibrate(VibrationPulse.Weak);
        Raise(FlightEvent.Coin);
    }

    // ---- combo ----

    private void AddCombo()
    {
        comboCounter++;
        if (comboCounter > 1)
        {
            comboText?.UpdateCombo(comboCounter);
            services.AddMissionCount(FlightMissionCategory.TotalCombo, comboCounter == 2 ? 2 : 1);
            services.ReplaceMaxMissionCount(FlightMissionCategory.ContinuousCombo, comboCounter);
        }
        services.PlaySE(ComboSoundName(comboCounter));
        ComboChanged?.Invoke(comboCounter);
    }

    private static readonly string[] ComboSounds = Enumerable.Range(1, 10)
        .Select(i => "se_10_hit_object_good_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The hit sound of the n-th consecutive obstacle bounce (the numbering stops at 10).</summary>
    public static string ComboSoundName(int combo) => ComboSounds[Math.Clamp(combo, 1, 10) - 1];

    private void BreakCombo()
    {
        bool changed = comboCounter != 0;
        comboCounter = 0;
        comboText?.Hide();
        if (changed) ComboChanged?.Invoke(0);
    }

    // ---- sea and land ----

    private void InToSea()
    {
        state = ZefrinState.Swimming;
        swimmingVelocity = velocity;
        swimmingVelocity.Y = MathF.Min(swimmingVelocity.Y, -MinSinkSpeedForBuoyancy);
        if (isFall)
        {
            var v = velocity;
            v.Y = -MathF.Abs(prevBounceVector.Y);
            inToSeaVelocity = tempVelocity = v;
        }
        else inToSeaVelocity = tempVelocity = velocity;
        SetBothTriggers("Bounce");
        if (isFirstJump) EndFirstJump();
        BounceEffect(seaBounceEffectDataArray);
        Vibrate(isFall ? VibrationPulse.Normal : VibrationPulse.Weak);
        Raise(FlightEvent.SeaEntry);
    }

    private void OutOfSea()
    {
        state = ZefrinState.Jumping;
        float y = Position.Y;
        // Back along the path to the surface; only a rising fish has a path to go back along.
        if (velocity.Y > 0f)
        {
            var offset = -velocity * ((y - bounceHeight) / velocity.Y);
            if (MathUtil.IsFinite(offset)) MoveBy(offset);
        }
        velocity = tempVelocity;
        velocity.Y = MathF.Abs(tempVelocity.Y);
        if (isFall) isFall = isFirstFall = false;
        SetBothTriggers("Bounce");
        if (!isObstacleHitUp)
        {
            velocity = GameLogic.SeaBounceVector(velocity, powerLevel, worldManager.FlyingDistance);
            prevBounceVector = velocity;
            BreakCombo();
        }
        Vibrate(VibrationPulse.Weak);
        UpdateVelocity(false);
        BounceEffect(seaBounceEffectDataArray);
        Raise(FlightEvent.SeaExit);
    }

    private void BounceLand()
    {
        var p = Position;
        if (velocity.Y >= 0f)
        {
            // Below the line but not going down (set there by an obstacle): no crossing to bounce from, so the fish
            // is put back on the line and gravity takes it from there.
            MoveBy(new Vector3(0f, bounceHeight - p.Y, 0f));
            return;
        }
        Vibrate(isFall ? VibrationPulse.Normal : VibrationPulse.Weak);
        if (velocity.Length() <= Const.GameEndSpeed)
        {
            EndJumpLand();
            return;
        }
        float s = (bounceHeight - p.Y) / -velocity.Y;
        var crossing = new Vector3(p.X - s * velocity.X, bounceHeight, p.Z);
        InsertTrailPosition(crossing, Time.DeltaTime * 0.5f);
        if (isFall)
        {
            isFall = isFirstFall = false;
            velocity.Y = MathF.Abs(prevBounceVector.Y);
            SetBothTriggers("FallBounce");
        }
        else
        {
            velocity.Y = -velocity.Y;
            SetBothTriggers("Bounce");
        }
        velocity = GameLogic.SeaBounceVector(velocity, powerLevel, worldManager.FlyingDistance);
        prevBounceVector = velocity;
        if (isFirstJump) EndFirstJump();
        UpdateVelocity(false);
        BounceEffect(landBounceEffectDataArray);
        BreakCombo();
        var target = crossing + velocity * s;
        if (MathUtil.IsFinite(target)) MoveBy(target - Position);
        Raise(FlightEvent.LandBounce);
    }

    // ---- dive and ride ----

    private void BeginDive(Vector3 hitPosition, BounceableObstacle obstacle)
    {
        state = ZefrinState.Diving;
        inToSeaVelocity = velocity;
        velocity.X = MathF.Max(velocity.X, diveMinSpeed);
        velocity.Y = -FloatEpsilon;
        SetHeight(hitPosition.Y);
        autoDistance = 0f;
        prevHitObstacle = obstacle;
        animator.SetBool("IsDiving", true);
        girlAnimator.SetBool("IsDiving", true);
        CameraTrigger("BeginDive");
        SetActive(highSpeedEffect, false);
        if (!worldManager.IsLand) SpawnEffect(bigSplashEffectTemplate, hitPosition);
        Vibrate(isFall ? VibrationPulse.Strong : VibrationPulse.Normal);
        services.PlaySELoop(DivingLoop);
        Raise(FlightEvent.DiveStart, obstacle);
    }

    private void EndDive()
    {
        state = ZefrinState.Jumping;
        animator.SetBool("IsDiving", false);
        girlAnimator.SetBool("IsDiving", false);
        if (isFall)
        {
            isFall = isFirstFall = false;
            velocity.Y = prevBounceVector.Y;
        }
        else velocity = inToSeaVelocity;
        SetHeight(bounceHeight);
        if (prevHitObstacle != null) BounceObstacle(prevHitObstacle);
        CameraTrigger("EndDive");
        if (!worldManager.IsLand) SpawnEffect(diveEndEffectTemplate, Position);
        CallLerp(specialSlowTime, t =>
        {
            if (cameraPivot != null) cameraPivot.Animator.Speed = t;
            localTimeScale = t;
        });
        Vibrate(VibrationPulse.Weak);
        services.StopSELoop(DivingLoop);
        Raise(FlightEvent.DiveEnd);
    }

    private void BeginPerican(BounceableObstacle obstacle)
    {
        autoDistance = 0f;
        state = ZefrinState.FlyingPerican;
        if (isFirstJump) EndFirstJump();
        float w = velocity.Y;
        if (isFall)
        {
            w = prevBounceVector.Y;
            isFall = isFirstFall = false;
        }
        tempVelocity = new Vector3(velocity.X, w, velocity.Z);
        velocity.Y = 0f;
        PlaceAt(obstacle.Transform.Position);
        animator.SetTrigger("Hide");
        if (zefrinSprite != null) zefrinSprite.Enabled = false;
        foreach (var g in girlArray) SetActive(g, false);
        SetActive(highSpeedEffect, false);
        cameraPivot?.Animator.SetBool("IsPerican", true);
        Vibrate(VibrationPulse.Normal);
        obstacle.Bounce();
        prevHitObstacle = obstacle;
        perican = null;
        for (var t = obstacle.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Name.Contains(PelicanName, StringComparison.Ordinal))
            {
                perican = t.GameObject;
                break;
            }
        }
        services.PlaySELoop(PelicanLoop);
        Raise(FlightEvent.RideStart, obstacle);
    }

    private void EndPerican()
    {
        velocity = tempVelocity;
        state = ZefrinState.Jumping;
        var ridden = prevHitObstacle;
        ridden?.Animator?.SetTrigger("End");
        perican = null;
        if (zefrinSprite != null) zefrinSprite.Enabled = true;
        SetActive(girlArray.Length > 1 ? girlArray[1] : null, true);
        SetBothTriggers("Bounce");
        cameraPivot?.Animator.SetBool("IsPerican", false);
        if (ridden != null) BounceObstacle(ridden);
        Vibrate(VibrationPulse.Weak);
        CallLerp(specialSlowTime, t =>
        {
            if (cameraPivot != null) cameraPivot.Animator.Speed = t;
            if (ridden?.Animator != null && !ridden.GameObject.IsDestroyed) ridden.Animator.Speed = t;
            localTimeScale = t;
        });
        services.StopSELoop(PelicanLoop);
        Raise(FlightEvent.RideEnd);
    }

    private void EndFirstJump()
    {
        isFirstJump = false;
        foreach (var g in girlArray) SetActive(g, false);
        SetActive(girlArray.Length > 1 ? girlArray[1] : null, true);
        var callback = firstJumpEndCallback;
        firstJumpEndCallback = null;
        callback?.Invoke();
        Raise(FlightEvent.FirstContact);
    }

    // ---- endings ----

    private void EndJumpSea()
    {
        GameObject.SetActive(false);
        SetHeight(bounceHeight);
        CameraToSea();
        PlaceResult(resultSeaTransform);
        CameraTrigger("Result");
        SpawnEffect(seaEndJumpEffectTemplate, Position);
        Raise(FlightEvent.EndSea);
        EndJump(false, false);
    }

    private void EndJumpLand()
    {
        GameObject.SetActive(false);
        SetHeight(bounceHeight);
        CameraToSea();
        PlaceResult(resultLandTransform);
        CameraTrigger("Result");
        Raise(FlightEvent.EndLand);
        EndJump(false, false);
    }

    private void ImmediateEnd()
    {
        GameObject.SetActive(false);
        SetHeight(bounceHeight);
        CameraToSea();
        CameraTrigger("ImmediateEnd");
        Raise(FlightEvent.EndImmediate);
        EndJump(false, false);
    }

    private void EndJumpLandmark(Obstacle obstacle)
    {
        GameObject.SetActive(false);
        PlaceResult(resultLandmarkTransform);
        cameraPivot?.SetLandMarkResultPosition(Position);
        CameraTrigger("LandmarkResult");
        var landmark = obstacle.GetComponentInParent<Landmark>();
        LandedLandmarkDistance = landmark?.Distance ?? worldManager.FlyingDistance;
        bool isFirstLandmark = false;
        if (!services.ExistsLandedLandmark(obstacle.Id, worldManager.LoopCount))
        {
            if (landmark?.BonusEffect is { IsDestroyed: false } bonus) bonus.SetActive(false);
            services.AddLandedLandmark(obstacle.Id, worldManager.LoopCount);
            isFirstLandmark = true;
        }
        Raise(FlightEvent.EndLandmark);
        EndJump(true, isFirstLandmark);
    }

    private void EndJump(bool isLandmark, bool isFirstLandmark)
    {
        state = ZefrinState.End;
        StopRoutine(shadowRoutine);
        SetActive(shadowSprite?.GameObject, false);
        comboText?.Hide();
        services.StopSELoop(DivingLoop);
        services.StopSELoop(PelicanLoop);
        worldManager.EndFlight();
        var callback = jumpEndCallback;
        jumpEndCallback = null;
        callback?.Invoke(isLandmark, isFirstLandmark);
    }

    private void CameraToSea()
    {
        if (cameraPivot == null) return;
        var p = Position;
        cameraPivot.SetPosition(new Vector3(p.X, 0f, p.Z));
    }

    private void PlaceResult(GameObject? marker)
    {
        if (marker == null || marker.IsDestroyed) return;
        marker.Transform.Position = Position;
        marker.SetActive(true);
    }

    // ---- effects of speed, orientation, shadow ----

    /// <summary>After a sea exit, a land bounce and an obstacle bounce: camera speed, the high-speed effect, the world.</summary>
    protected virtual void UpdateVelocity(bool isObstacle)
    {
        cameraPivot?.Animator.SetFloat("SpeedX", velocity.X);
        isHighSpeed = isHighSpeed ? velocity.X >= highSpeedEndSpeed : velocity.X >= highSpeedBeginSpeed;
        SetActive(highSpeedEffect, isHighSpeed);
        if (!IsTutorial) worldManager.BounceZefrin(Position, velocity, bounceHeight);
    }

    private void UpdateOrientation()
    {
        float theta = NoseAngle(velocity);
        if (float.IsFinite(theta)) Transform.LocalRotation = MathUtil.RotationZ(theta);
    }

    /// <summary>The nose angle for a velocity (degrees): the flight angle, turned less below a speed of 30.</summary>
    public static float NoseAngle(Vector3 v)
    {
        float theta = v.X == 0f && v.Y == 0f ? 0f : MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;
        float speed = v.Length();
        return speed > 30f ? theta : theta * (speed / 30f) * (speed / 30f);
    }

    private void UpdateShadow()
    {
        if (shadowSprite == null || !shadowSprite.GameObject.ActiveInHierarchy) return;
        var st = shadowSprite.Transform;
        var sp = st.Position;
        sp.X = Position.X;
        st.Position = sp;
        float u = MathUtil.InverseLerp(shadowHeightMin, shadowHeightMax, Position.Y);
        var c = shadowSprite.Color;
        c.a = MathUtil.Lerp(shadowAlphaMax, shadowAlphaMin, u) * shadowAlpha;
        shadowSprite.Color = c;
    }

    private void OnAreaChange(bool isLand)
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(shadowRoutine);
        var shadow = shadowSprite?.GameObject;
        if (isLand)
        {
            SetActive(shadow, true);
            shadowRoutine = CallLerp(0.5f, t => shadowAlpha = t);
        }
        else shadowRoutine = CallLerp(0.5f, t => shadowAlpha = 1f - t, () => SetActive(shadow, false));
    }

    // ---- helpers ----

    /// <summary>Moves the fish by <paramref name="offset"/> and tells the world.</summary>
    private void MoveBy(Vector3 offset)
    {
        if (!MathUtil.IsFinite(offset)) return;
        Transform.Position = Position + offset;
        worldManager.Move(isFirstJump, Position.Y, new Vector2(offset.X, offset.Y), velocity.X);
    }

    private void PlaceAt(Vector3 target)
    {
        var p = Position;
        MoveBy(new Vector3(target.X - p.X, target.Y - p.Y, 0f));
    }

    /// <summary>Sets the fish's height without telling the world (dive start and end, flight end).</summary>
    private void SetHeight(float y)
    {
        var p = Position;
        p.Y = y;
        Transform.Position = p;
    }

    private void InsertTrailPosition(Vector3 position, float time)
    {
        trails.Clear();
        GameObject.GetComponentsInChildren(trails);
        foreach (var t in trails) t.InsertPosition(position, time);
    }

    private void BounceEffect(BounceEffectData[] table)
    {
        float speed = velocity.Length();
        for (int i = table.Length - 1; i >= 0; i--)
        {
            if (table[i].Speed <= speed)
            {
                SpawnEffect(table[i].EffectTemplate, Position);
                return;
            }
        }
    }

    /// <summary>Creates an effect under the world root, so a shift of the world carries it along.</summary>
    private void SpawnEffect(string? template, Vector3 position)
    {
        if (string.IsNullOrEmpty(template)) return;
        var host = LiveHost;
        if (!host.Templates.Exists(template)) return;
        host.Instantiate(template, position, Quaternion.Identity, worldManager.WorldRoot);
    }

    private void Vibrate(VibrationPulse pulse)
    {
        if (isVibrationable) services.Vibrate(pulse);
    }

    private void SetBothTriggers(string trigger)
    {
        animator.SetTrigger(trigger);
        girlAnimator.SetTrigger(trigger);
    }

    private void CameraTrigger(string trigger) => cameraPivot?.Animator.SetTrigger(trigger);

    private void Raise(FlightEvent e) => Happened?.Invoke(e, Position);

    private void Raise(FlightEvent e, Obstacle obstacle)
    {
        HappenedOn?.Invoke(e, obstacle);
        Raise(e);
    }

    private static void SetActive(GameObject? go, bool value)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(value);
    }

    private static float PingPong(float x)
    {
        x %= 2f;
        if (x < 0f) x += 2f;
        return x <= 1f ? x : 2f - x;
    }

    /// <summary>Calls f(0) now, then f(t) each frame with t growing by engine frame time / duration, and finally f(1).</summary>
    private RoutineHandle CallLerp(float duration, Action<float> f, Action? completed = null)
    {
        if (!IsActiveAndEnabled) return RoutineHandle.Inert;
        return StartRoutine(LerpRoutine(duration, f, completed));
    }

    private IEnumerator<Wait> LerpRoutine(float duration, Action<float> f, Action? completed)
    {
        f(0f);
        if (duration > 0f && float.IsFinite(duration))
        {
            float t = 0f;
            while (true)
            {
                yield return Wait.NextFrame;
                t += Time.DeltaTime / duration;
                if (t >= 1f) break;
                f(t);
            }
        }
        f(1f);
        completed?.Invoke();
    }

    private RoutineHandle CallWaitForSeconds(float seconds, Action f)
    {
        if (!IsActiveAndEnabled) return RoutineHandle.Inert;
        return StartRoutine(WaitRoutine(seconds, f));
    }

    private static IEnumerator<Wait> WaitRoutine(float seconds, Action f)
    {
        yield return Wait.Seconds(MathF.Max(0f, seconds));
        f();
    }
}
