using Zefrin.Engine.Rendering;
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;
using Zefrin.Engine.Routines;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Keeps the world around the flying fish, driven by the fish's <see cref="Move"/> reports: counts the flying
/// distance, shifts all world content back to keep scene coordinates small, advances the areas, spawns obstacles,
/// coins and landmarks ahead of the fish and removes what fell behind, keeps the first obstacle on the predicted
/// landing point, and marks the best distance. The world root stays at the origin; everything that moves with the
/// world (the fish included) is its direct child or below one.
/// </summary>
public class WorldManager : SceneSingleton<WorldManager>
{
    /// <summary>Bounds of the random gap between obstacle groups.</summary>
    public const float ObstacleDistanceMin = 5f;
    public const float ObstacleDistanceMax = 25f;
    /// <summary>Bounds of the random gap between coins.</summary>
    public const float CoinDistanceMin = 60f;
    public const float CoinDistanceMax = 85f;

    /// <summary>The fanfare of the new-record moment.</summary>
    public const string NewRecordSound = "se_20_new_record";

    public float displayOutDistance = 20f;

    /// <summary>The view the flight is seen through; a wide one pushes <see cref="displayOutDistance"/> beyond its right edge.</summary>
    [Optional("headless worlds without a camera keep displayOutDistance as set")]
    public Camera? mainCamera;
    public float resetPosition = 1000f;
    public float resetDistance = 500f;

    public IFlyInfo? flyInfo;
    public IBackgroundManager? backgroundManager;
    public ISky? sky;
    public GameObject? newRecordObject;
    public GameObject? flashEffectObject;
    public GameObject? newRecordEffect;
    public GameObject? maxFlyDistanceFlag;
    [Optional("the flight's backdrop stands still until the launch, so a scene may show it as the home view too")]
    public GameObject? homeBackground;
    public GameObject? background;

    /// <summary>The object whose direct children are shifted; this component's own object when unset.</summary>
    [Optional("the world manager's own object is the world root then")]
    public Transform? world;

    /// <summary>The tables to spawn from; the shipped tables when unset.</summary>
    public WorldTables? tables;

    public IFlightServices flightServices = new FlightServices();

    /// <summary>The weighted obstacle choices and heights; the host's "obstacles" stream when unset.</summary>
    public RandomSource? obstacleRandom;

    /// <summary>The coin choices; the host's "coins" stream when unset.</summary>
    public RandomSource? coinRandom;

    /// <summary>The spacing draws; the host's shared generator when unset.</summary>
    public RandomSource? sharedRandom;

    private IReadOnlyList<AreaData> areaDataList = Array.Empty<AreaData>();
    private IReadOnlyList<LandmarkData> landmarkDataList = Array.Empty<LandmarkData>();
    private IReadOnlyList<CoinData> coinDataList = Array.Empty<CoinData>();
    private bool isTutorial;
    private int landmarkIndex;
    private Vector2 flyingPosition;
    private Vector2 localPosition;
    private int areaIndex;
    private int areaIndexObstacle;
    private float areaEndDistance;
    private float areaEndObstacleDistance;
    private float nextObstacleDistance;
    private float obstacleDistance;
    private float nextCoinDistance;
    private float coinDistance;
    private readonly List<GameObject> obstacleList = new();
    private ObstacleManager obstacleManager = null!;
    private Action<bool> changeAreaAction = static _ => { };
    private readonly int loopCounter = 0;
    private bool isNewRecord;
    private RoutineHandle? newRecordRoutine;
    private int scrollLoopCounterY;
    private float lastLandmarkDistance;
    private bool isFirstObstacle = true;
    private bool isFirstBounced;
    private float lastPrediction;
    private float pendingLandmarkDistance;
    private bool shiftingEnabled = true;
    // Sized for a world in full flight, so a shift (a few times a flight) finds them big enough.
    private readonly List<IWorldShiftListener> shiftListeners = new(64);
    private readonly List<Transform> shiftChildren = new(256);
    private readonly List<ParticleSystem> shiftParticleSystems = new(64);
    private Particle[] particles = new Particle[100];
    private TemplatePool? pool;

    /// <summary>Whether spawns reuse what fell behind (<see cref="SpawnPool"/>); off, each spawn is built anew and destroyed.</summary>
    public bool reuseSpawns = true;

    /// <summary>
    /// Obstacles, landmarks, coins and the fish's effects: those left behind or ended go back here and the next spawns
    /// reuse them, exactly as their
    /// templates build them. One pool per host, kept by a hidden holder in the persistent scene, so the next throw (a
    /// new main scene) reuses what the last one built; found or made at the first spawn.
    /// </summary>
    public TemplatePool SpawnPool
    {
        get
        {
            if (pool != null) return pool;
            var host = LiveHost;
            pool = SpawnPoolKeeper.Of(host);
            pool.Forget();
            pool.Reuses = reuseSpawns;
            return pool;
        }
    }

    public float FlyingDistance => flyingPosition.X;
    public int AreaIndex => areaIndex;
    public int AreaIndexObstacle => areaIndexObstacle;
    public int LoopCount => loopCounter;
    public bool IsLand => areaDataList.Count > 0 && areaDataList[areaIndex % areaDataList.Count].isLand;
    public float LastLandmarkDistance => lastLandmarkDistance;
    public bool IsNewRecord => isNewRecord;
    public bool IsFirstBounced => isFirstBounced;
    public int ScrollLoopCounterY => scrollLoopCounterY;

    /// <summary>The fish's scene position as the world tracks it (y only during the first jump).</summary>
    public Vector2 LocalPosition => localPosition;

    /// <summary>The fish's position as if the world were never shifted (y only during the first jump).</summary>
    public Vector2 FlyingPosition => flyingPosition;

    public Transform WorldRoot => world ?? Transform;

    /// <summary>Spawned obstacles and coins, oldest first.</summary>
    public IReadOnlyList<GameObject> SpawnedObjects => obstacleList;

    public ObstacleManager Obstacles => obstacleManager;

    public IReadOnlyList<AreaData> Areas => areaDataList;

    /// <summary>The coin spacing of this play (drawn when the world wakes; a played-back throw sets the recorded one).</summary>
    public float CoinSpacing
    {
        get => nextCoinDistance;
        set { if (float.IsFinite(value) && value > 0f) nextCoinDistance = value; }
    }

    /// <summary>Told of every widening of the view's reach (the how-many-th look at the view, the new reach), for a recording.</summary>
    public Action<int, float>? ReachWidened { get; set; }

    /// <summary>A recording's widenings, taken instead of the camera's view while a throw is played back.</summary>
    public ReachStep[]? ReplayedReach { get; set; }

    private int viewLooks, replayedReachIndex;

    /// <summary>The flying distance after every move that changed it.</summary>
    public event Action<float>? DistanceChanged;

    /// <summary>A new area began (its running index and row).</summary>
    public event Action<int, AreaData>? AreaChanged;

    /// <summary>The world shifted by this offset.</summary>
    public event Action<Vector3>? Shifted;

    /// <summary>An obstacle, landmark or coin was spawned.</summary>
    public event Action<GameObject>? Spawned;

    /// <summary>The fish passed the best distance.</summary>
    public event Action? NewRecord;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        var host = LiveHost;
        var t = tables ?? WorldTables.FromSpreadsheet(this.Services().Data.Tables);
        tables = t;
        areaDataList = t.Areas;
        landmarkDataList = t.Landmarks;
        coinDataList = t.Coins;
        obstacleRandom ??= host.Random.Get("obstacles");
        coinRandom ??= host.Random.Get("coins");
        sharedRandom ??= host.Random.Shared;
        obstacleManager = new ObstacleManager(host.Templates, obstacleRandom, host.Log);
        if (!(resetDistance > 0f) || !(resetPosition > resetDistance))
        {
            Log.Error($"World shifting off: resetPosition {resetPosition} must exceed resetDistance {resetDistance} > 0.");
            shiftingEnabled = false;
        }
        if (areaDataList.Count == 0) Log.Error("The area table is empty; the world will not change areas.");
        else backgroundManager?.Initialize(areaDataList[0]);
        nextCoinDistance = sharedRandom.Range(CoinDistanceMin, CoinDistanceMax);
        areaEndDistance = areaEndObstacleDistance = areaDataList.Count > 0 ? areaDataList[0].endDistance : float.PositiveInfinity;
    }

    // ---- called by the fish ----

    /// <summary>Stores whether this is the tutorial's world and who hears of area changes (isLand).</summary>
    public void Initialize(bool isTutorial, Action<bool>? changeAreaAction)
    {
        this.isTutorial = isTutorial;
        this.changeAreaAction = changeAreaAction ?? (static _ => { });
    }

    public int AreaLevel() => GameLogic.AreaLevel(areaIndex, areaDataList);

    /// <summary>At the launch: the flight backdrop, the best-distance flag, and the first obstacle's area and landmark start.</summary>
    public void BeginJump(Vector3 position, Vector3 velocity, float bounceHeight)
    {
        SetActive(homeBackground, false);
        SetActive(background, true);
        SetMaxFlyDistanceFlagPosition();
        nextObstacleDistance = PredictLanding(position, velocity, bounceHeight) - displayOutDistance;

        if (areaDataList.Count > 0)
        {
            int i = 0;
            // Past the table every area is as long as the last one, so this ends; the cap guards a table whose last
            // area does not end after the one before it.
            while (GameLogic.GetEndAreaDistance(i, areaDataList) <= nextObstacleDistance && i < 100_000) i++;
            obstacleManager.Initialize(areaDataList[i % areaDataList.Count], tables!.ObstacleGroups, tables.Obstacles);
        }

        float firstLandmark = nextObstacleDistance + displayOutDistance + 10f;
        landmarkIndex = landmarkDataList.Count;
        for (int i = 0; i < landmarkDataList.Count; i++)
        {
            if (landmarkDataList[i].distance >= firstLandmark)
            {
                landmarkIndex = i;
                break;
            }
        }
    }

    /// <summary>
    /// The fish moved by <paramref name="diff"/> (its new height is <paramref name="height"/>): count, shift, change
    /// areas, remove what fell behind, spawn ahead. Non-finite values are refused.
    /// </summary>
    public void Move(bool isFirstJump, float height, Vector2 diff, float velocityX)
    {
        if (!float.IsFinite(height) || !MathUtil.IsFinite(diff) || !float.IsFinite(velocityX))
        {
            Log.Warning("WorldManager.Move refused a non-finite value.");
            return;
        }
        if (!isFirstJump) diff.Y = 0f;
        CoverTheView();
        flyingPosition += diff;
        localPosition += diff;

        if (flyInfo is { IsActive: true }) flyInfo.ChangeFlyingDistance(flyingPosition.X);
        if (diff.X != 0f) DistanceChanged?.Invoke(flyingPosition.X);
        backgroundManager?.Scroll(diff.X);

        if (shiftingEnabled)
        {
            while (localPosition.X >= resetPosition)
            {
                OverMaxX();
                SetMaxFlyDistanceFlagPosition();
            }
            if (diff.Y > 0f)
            {
                while (localPosition.Y >= resetPosition) OverMaxY();
            }
            else if (diff.Y < 0f && scrollLoopCounterY > 0)
            {
                while (scrollLoopCounterY > 0 && localPosition.Y <= resetPosition - resetDistance) OverMinY();
            }
        }

        float duration = backgroundManager?.Duration ?? 0f;
        if (areaDataList.Count > 0 && flyingPosition.X >= areaEndObstacleDistance - displayOutDistance + duration * velocityX * 2f)
        {
            areaIndexObstacle++;
            ChangeAreaObstacle(areaIndexObstacle);
        }
        if (areaDataList.Count > 0 && flyingPosition.X >= areaEndDistance)
        {
            areaIndex++;
            ChangeArea(isFirstJump ? height : 0f, areaIndex);
        }

        if (obstacleList.Count > 0)
        {
            var oldest = obstacleList[0];
            if (oldest.IsDestroyed || oldest.Transform.Position.X < localPosition.X - displayOutDistance)
            {
                obstacleList.RemoveAt(0);
                SpawnPool.Give(oldest);
            }
        }

        sky?.UpdateHeight(new Vector3(localPosition.X, isFirstJump ? localPosition.Y : 0f, 0f), flyingPosition.Y,
            new Vector3(diff.X, diff.Y, 0f), displayOutDistance);

        if (isTutorial) return;

        obstacleDistance += diff.X;
        if (nextObstacleDistance <= obstacleDistance) SpawnObstacle();
        else if (isFirstObstacle) return;

        coinDistance += diff.X;
        if (nextCoinDistance <= coinDistance)
        {
            coinDistance = 0f;
            SpawnCoin();
        }
    }

    /// <summary>Every frame: the new-record moment when the fish passes the best-distance flag.</summary>
    public void CheckFlag(Vector3 position)
    {
        if (isNewRecord || maxFlyDistanceFlag == null || maxFlyDistanceFlag.IsDestroyed || !maxFlyDistanceFlag.ActiveSelf) return;
        if (position.X < maxFlyDistanceFlag.Transform.Position.X) return;
        isNewRecord = true;
        SetActive(newRecordObject, true);
        if (newRecordEffect != null && !newRecordEffect.IsDestroyed)
        {
            newRecordEffect.Transform.Position = position;
            newRecordEffect.SetActive(true);
        }
        SetActive(flashEffectObject, true);
        flightServices.PlaySE(NewRecordSound);
        if (flightServices.IsVibrationEnabled) flightServices.Vibrate(VibrationPulse.Strong);
        newRecordRoutine = StartRoutine(NewRecordFreeze());
        NewRecord?.Invoke();
    }

    /// <summary>Every frame: the first obstacle waits on the predicted landing point until the fish's first bounce.</summary>
    public void UpdateFirstObstacle(Vector3 position, Vector3 velocity, float bounceHeight)
    {
        if (isFirstObstacle)
        {
            nextObstacleDistance = flyingPosition.X + PredictLanding(position, velocity, bounceHeight) - displayOutDistance;
        }
        else if (!isFirstBounced && obstacleList.Count > 0)
        {
            var first = obstacleList[0];
            if (first.IsDestroyed) return;
            var p = first.Transform.Position;
            p.X = position.X + PredictLanding(position, velocity, bounceHeight);
            first.Transform.Position = p;
        }
    }

    /// <summary>After each bounce of the fish.</summary>
    public void BounceZefrin(Vector3 position, Vector3 velocity, float bounceHeight) => isFirstBounced = true;

    /// <summary>The flight is over: a running new-record freeze is ended and the normal speed restored, so nothing
    /// touches the time scale once the result (and its videos or the pause) owns it.</summary>
    public void EndFlight()
    {
        if (newRecordRoutine is { IsFinished: false })
        {
            newRecordRoutine.Stop();
            LiveHost.Time.TimeScale = 1f;
        }
        newRecordRoutine = null;
    }

    /// <summary>The pause dialog takes over the time scale.</summary>
    public void StopNewRecordRoutine()
    {
        newRecordRoutine?.Stop();
        newRecordRoutine = null;
    }

    /// <summary>Whether the new-record time-scale ramp is running.</summary>
    public bool IsNewRecordRoutineRunning => newRecordRoutine is { IsFinished: false };

    public void OnShowFlyInfo() => flyInfo?.Show(areaDataList);

    internal bool ExistsLandedLandmark(int obstacleId, int loopCount) => flightServices.ExistsLandedLandmark(obstacleId, loopCount);

    // ---- internals ----

    /// <summary>
    /// Horizontal distance the fish covers until it next reaches the surface under world gravity, less 2.5. Without a
    /// real answer (a slow fish under the surface) the previous prediction is kept.
    /// </summary>
    private float PredictLanding(Vector3 position, Vector3 velocity, float bounceHeight)
    {
        float g = Gravity;
        float h = velocity.Y * velocity.Y / (-2f * g) + position.Y - bounceHeight;
        float t = MathF.Sqrt(2f * h / -g);
        float result = (velocity.Y / -g + t) * velocity.X - 2.5f;
        if (float.IsFinite(result)) lastPrediction = result;
        return lastPrediction;
    }

    private float Gravity
    {
        get
        {
            float g = Host?.Physics.Gravity.Y ?? -9.81f;
            return g < 0f && float.IsFinite(g) ? g : -9.81f;
        }
    }

    private void SpawnObstacle()
    {
        obstacleDistance = 0f;
        var go = obstacleManager.Instantiate(this, SpawnPool, WorldRoot, localPosition.X + displayOutDistance,
            -resetDistance * scrollLoopCounterY, loopCounter, pendingLandmarkDistance);
        pendingLandmarkDistance = 0f;
        if (go != null)
        {
            obstacleList.Add(go);
            Spawned?.Invoke(go);
        }

        if (landmarkIndex >= landmarkDataList.Count
            || flyingPosition.X < landmarkDataList[landmarkIndex].distance - displayOutDistance - 1.5f * ObstacleDistanceMax)
        {
            float s1 = obstacleManager.Size;
            obstacleManager.ChooseNextObstacle();
            float s2 = obstacleManager.Size;
            nextObstacleDistance = s1 + sharedRandom!.Range(ObstacleDistanceMin, ObstacleDistanceMax) + s2
                + GameLogic.NextObstacleAddDistance(flyingPosition.X);
        }
        else
        {
            var landmark = landmarkDataList[landmarkIndex];
            lastLandmarkDistance = landmark.distance;
            pendingLandmarkDistance = landmark.distance;
            obstacleManager.SetObstacle(landmark.obstacleId, isFixed: true);
            nextObstacleDistance = landmark.distance - flyingPosition.X - displayOutDistance;
            landmarkIndex++;
        }
        isFirstObstacle = false;
    }

    private void SpawnCoin()
    {
        var row = coinDataList.RandomChooseRatio(coinRandom!);
        if (row == null) return;
        var host = LiveHost;
        var go = host.Templates.Exists(row.TemplatePath) ? SpawnPool.Take(row.TemplatePath) : null;
        if (go == null) return;
        var p = go.Transform.LocalPosition;
        // The coin's height is its template's own, moved down with the world while it is shifted vertically.
        go.Transform.LocalPosition = new Vector3(localPosition.X + displayOutDistance, p.Y - resetDistance * scrollLoopCounterY, p.Z);
        host.Place(go, WorldRoot);
        obstacleList.Add(go);
        Spawned?.Invoke(go);
    }

    private void ChangeArea(float height, int index)
    {
        var row = areaDataList[index % areaDataList.Count];
        backgroundManager?.ChangeArea(height, row, localPosition.X);
        changeAreaAction(row.isLand);
        areaEndDistance = GameLogic.GetEndAreaDistance(index, areaDataList);
        AreaChanged?.Invoke(index, row);
    }

    private void ChangeAreaObstacle(int index)
    {
        var row = areaDataList[index % areaDataList.Count];
        obstacleManager.ChangeArea(row);
        areaEndObstacleDistance = GameLogic.GetEndAreaDistance(index, areaDataList);
    }

    private void OverMaxX()
    {
        localPosition.X -= resetDistance;
        Shift(new Vector3(-resetDistance, 0f, 0f));
        backgroundManager?.ResetPosition(resetDistance);
    }

    private void OverMaxY()
    {
        scrollLoopCounterY++;
        localPosition.Y -= resetDistance;
        Shift(new Vector3(0f, -resetDistance, 0f));
    }

    private void OverMinY()
    {
        scrollLoopCounterY--;
        localPosition.Y += resetDistance;
        Shift(new Vector3(0f, resetDistance, 0f));
    }

    /// <summary>Moves every direct child of the world root by <paramref name="d"/>, and tells what keeps world positions.</summary>
    private void Shift(Vector3 d)
    {
        var root = WorldRoot;
        shiftChildren.Clear();
        for (int i = 0; i < root.ChildCount; i++) shiftChildren.Add(root.GetChild(i));
        foreach (var child in shiftChildren)
        {
            child.LocalPosition += d;
            shiftListeners.Clear();
            child.GameObject.GetComponentsInChildren(shiftListeners, includeInactive: true);
            foreach (var l in shiftListeners) l.OnWorldShift(d);
            shiftParticleSystems.Clear();
            child.GameObject.GetComponentsInChildren(shiftParticleSystems, includeInactive: true);
            foreach (var ps in shiftParticleSystems)
            {
                if (ps.SimulationSpace != ParticleSimulationSpace.World || ps.ParticleCount == 0) continue;
                // Reading back fewer particles than live would drop the rest, so the buffer grows to fit.
                if (particles.Length < ps.ParticleCount) particles = new Particle[ps.ParticleCount];
                int n = ps.GetParticles(particles);
                for (int i = 0; i < n; i++) particles[i].Position += d;
                ps.SetParticles(particles, n);
            }
        }
        Shifted?.Invoke(d);
    }

    /// <summary>Places the best-distance flag when the record lies before the next shift point; hides it after a new record.</summary>
    private void SetMaxFlyDistanceFlagPosition()
    {
        var flag = maxFlyDistanceFlag;
        if (flag == null || flag.IsDestroyed) return;
        if (!isNewRecord)
        {
            float d = flightServices.MaxFlyingDistance;
            if (d > 0f && d < flyingPosition.X + resetPosition - localPosition.X)
            {
                flag.SetActive(true);
                var p = flag.Transform.Position;
                p.X = d - flyingPosition.X + localPosition.X;
                flag.Transform.Position = p;
            }
        }
        else if (flag.ActiveSelf) flag.SetActive(false);
    }

    /// <summary>The new-record moment: the game freezes and comes back to normal speed over two real seconds.</summary>
    private IEnumerator<Wait> NewRecordFreeze()
    {
        var time = LiveHost.Time;
        double start = time.RealtimeSinceStartup;
        time.TimeScale = 0f;
        while (true)
        {
            yield return Wait.NextFrame;
            float t = (float)((time.RealtimeSinceStartup - start) / 2.0);
            if (t >= 1f) break;
            time.TimeScale = Math.Clamp(t, 0f, 1f);
        }
        time.TimeScale = 1f;
    }

    private static void SetActive(GameObject? go, bool value)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(value);
    }

    /// <summary>
    /// Keeps the spawn distance beyond the view's right edge (seen from the fish) with a margin, so in a wide window
    /// obstacles and coins still appear off screen rather than popping in at the edge. It only ever grows.
    /// </summary>
    private void CoverTheView()
    {
        viewLooks++;
        // A played-back throw sees the view the recorded one saw, whatever the shape of this window.
        if (ReplayedReach is { } replayed)
        {
            while (replayedReachIndex < replayed.Length && replayed[replayedReachIndex].Look <= viewLooks)
            {
                if (replayed[replayedReachIndex].Look == viewLooks) displayOutDistance = replayed[replayedReachIndex].Reach;
                replayedReachIndex++;
            }
            return;
        }
        if (mainCamera == null || mainCamera.IsDestroyed) return;
        var (min, size) = mainCamera.WorldRect;
        float reach = min.X + size.X - localPosition.X + 3f;
        if (float.IsFinite(reach) && reach > displayOutDistance)
        {
            displayOutDistance = reach;
            ReachWidened?.Invoke(viewLooks, reach);
        }
    }
}
