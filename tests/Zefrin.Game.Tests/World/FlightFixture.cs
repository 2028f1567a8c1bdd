/*
 * Builds the flight that other tests fly: a headless host, a rig over small world tables, and
 * doubles that log sounds, pulses, missions and camera cues. The FlightFixture constructor creates
 * the rig, lets the caller adjust it, then places it and runs one frame, so a new fixture is ready
 * for Launch. Launch counts the flight's callbacks in public fields, and RunToEnd steps the host
 * until the fish reaches its end state. Empty supplies a world without obstacles for tests that
 * need predictable motion, while Full supplies a populated one. RecordingCamera stands in for the
 * camera and stamps its cues with a clock passed in by the caller.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

/// <summary>Services that record what the flight asked for.</summary>
internal sealed class RecordingServices : FlightServices
{
    public readonly List<string> Sounds = new();
    public readonly List<VibrationPulse> Pulses = new();
    public readonly Dictionary<int, int> Missions = new();
    public readonly Dictionary<int, int> MissionMax = new();

    public override void PlaySE(string name) => Sounds.Add(name);
    public override void Vibrate(VibrationPulse pulse) => Pulses.Add(pulse);
    /// <summary>
    /// Counts add up per category, and a category not seen before starts from 0.
    /// </summary>
    public override void AddMissionCount(int category, int value = 1) => Missions[category] = Missions.GetValueOrDefault(category) + value;
    /// <summary>
    /// Keeps the highest value per category. The comparison starts from 0, so a negative first
    /// value is recorded as 0.
    /// </summary>
    public override void ReplaceMaxMissionCount(int category, int value) => MissionMax[category] = Math.Max(MissionMax.GetValueOrDefault(category), value);
}

/// <summary>Small tables and a flight rig on a headless host.</summary>
internal sealed class FlightFixture
{
    public readonly HeadlessHost Host;
    public readonly FlightRig Rig;
    public readonly RecordingServices Services;
    public int FirstContacts;
    public int Ends;
    public (bool isLandmark, bool isFirstLandmark) EndArgs;

    /// <summary>
    /// Order matters here: configure runs after the rig exists but before it is placed and stepped,
    /// so changes made in it are in force from the first frame. It also runs before the caller
    /// holds the fixture, so the callback must work from the rig it is given. Pass the same
    /// services to two fixtures to carry their record from one flight to the next.
    /// </summary>
    public FlightFixture(WorldTables tables, int seed = 1, double frameSeconds = 1.0 / 60.0, Vector3? start = null,
        RecordingServices? services = null, Action<FlightRig>? configure = null)
    {
        Host = new HeadlessHost(seed, frameSeconds);
        Services = services ?? new RecordingServices();
        Rig = FlightRig.Create(Host, tables, Services, start);
        configure?.Invoke(Rig);
        Host.Place(Rig.World, null);
        Host.Step();
    }

    public Game.World.Zefrin Fish => Rig.Zefrin;
    public WorldManager World => Rig.WorldManager;

    /// <summary>
    /// Starts the jump and hooks up both callbacks. The counters are not reset, so a second launch
    /// adds to them, and EndArgs holds the arguments of the latest end.
    /// </summary>
    public void Launch(Vector3 velocity, AngleType angle = AngleType.Normal, int bounceLevel = 1, int powerLevel = 1) =>
        Fish.Jump(angle, bounceLevel, powerLevel, velocity, () => FirstContacts++, (a, b) => { Ends++; EndArgs = (a, b); });

    /// <summary>Runs until the flight ends (or the frame budget is spent); true when it ended.</summary>
    public bool RunToEnd(int maxFrames = 60 * 600) => Host.RunUntil(() => Fish.state == ZefrinState.End, maxFrames);

    /// <summary>
    /// Turns a speed and an angle above the horizontal into a velocity in the XY plane: 10 at 30
    /// degrees gives about (8.66, 5, 0). It shares its name with the instance method but launches
    /// nothing.
    /// </summary>
    public static Vector3 Launch(float speed, float degrees) =>
        new(speed * MathF.Cos(degrees * MathF.PI / 180f), speed * MathF.Sin(degrees * MathF.PI / 180f), 0f);

    // ---- tables ----

    public static AreaData Area(int id, bool land, float end, int level = 1) => new() { id = id, level = level, isLand = land, endDistance = end, backgroundFolderName = "Beach" };

    /// <summary>A world with nothing to hit: open sea (or land) everywhere.</summary>
    public static WorldTables Empty(bool land = false) => new(
        new[] { Area(1, land, 1_000_000f), Area(2, land, 2_000_000f) },
        Array.Empty<LandmarkData>(), Array.Empty<ObstacleGroupData>(), Array.Empty<ObstacleData>(), Array.Empty<CoinData>());

    /// <summary>The shipped kinds of obstacles over alternating sea and land areas, with landmarks and coins.</summary>
    public static WorldTables Full()
    {
        var obstacles = new List<ObstacleData>();
        // Adds one obstacle row. The ids given here are what the group rows and landmarks below
        // refer to, so an id changed here must be changed there too.
        void O(int id, string name, int group, float lo, float hi) => obstacles.Add(new ObstacleData { id = id, templateName = name, group = group, minHeight = lo, maxHeight = hi });
        O(1, "Sunfish", 0, 0, 0); O(2, "Dolphin", 1, 0, 1.5f); O(3, "Seal", 1, 0, 0); O(4, "Turtle", 1, 0, 0);
        O(5, "LittleFish", 2, 0, 1); O(6, "Seagull", 3, 4, 12); O(7, "Crow", 3, 5, 14); O(8, "OldMan", 4, 0, 0);
        O(9, "Pelican", 5, 3, 9); O(10, "PalmTree", 6, 0, 0); O(11, "TreasureBox", 7, 0, 0); O(12, "Sheep", 8, 0, 0);
        O(13, "Vortex", 9, 0, 0); O(14, "LakeMonster", 10, 0, 0.5f); O(15, "Rock", 11, 0, 0);
        // Landmark obstacles have group -1 and get no group rows; they are reached through the
        // landmark table's obstacleId.
        O(101, "Landmark_Lighthouse", -1, 0, 0); O(102, "Landmark_Windmill", -1, 0, 0); O(103, "Landmark_Castle", -1, 0, 0);
        O(104, "Landmark_Pyramid", -1, 0, 0); O(105, "Landmark_Tower", -1, 0, 0); O(106, "Landmark_Statue", -1, 0, 0);
        var groups = new List<ObstacleGroupData>();
        int gid = 1;
        // Adds one row that ties an obstacle to an area. Ids count up in call order: areas 1 and 3
        // take 1 to 10 and 11 to 20, then areas 2 and 4 take 21 to 27 and 28 to 34. Inserting a
        // call shifts the ids after it.
        void G(int area, int obstacle, float ratio, bool first = false) => groups.Add(new ObstacleGroupData { id = gid++, areaId = area, obstacleId = obstacle, ratio = ratio, isFirstable = first });
        // Sea areas.
        foreach (int a in new[] { 1, 3 })
        {
            G(a, 1, 4, true); G(a, 2, 3, true); G(a, 3, 2); G(a, 5, 3); G(a, 6, 2); G(a, 9, 2); G(a, 11, 1); G(a, 13, 1); G(a, 14, 1); G(a, 8, 1);
        }
        // Land areas.
        foreach (int a in new[] { 2, 4 })
        {
            G(a, 12, 3, true); G(a, 10, 3, true); G(a, 7, 2); G(a, 15, 2); G(a, 11, 1); G(a, 9, 1); G(a, 4, 1);
        }
        // The ends rise from area to area, and isLand must agree with the loops above, which give
        // areas 1 and 3 the sea obstacles and areas 2 and 4 the land ones.
        var areas = new[] { Area(1, false, 1500f, 1), Area(2, true, 3000f, 2), Area(3, false, 5000f, 3), Area(4, true, 7000f, 4) };
        // The last three landmarks, from 10500 on, lie beyond the end of the last area at 7000.
        var landmarks = new[]
        {
            new LandmarkData { id = 1, distance = 1000f, obstacleId = 101 }, new LandmarkData { id = 2, distance = 2600f, obstacleId = 102 },
            new LandmarkData { id = 3, distance = 6500f, obstacleId = 103 }, new LandmarkData { id = 4, distance = 10500f, obstacleId = 104 },
            new LandmarkData { id = 5, distance = 21000f, obstacleId = 105 }, new LandmarkData { id = 6, distance = 31000f, obstacleId = 106 },
        };
        var coins = new[]
        {
            new CoinData { id = 1, templateName = "Coin", ratio = 10 }, new CoinData { id = 2, templateName = "BigCoin", ratio = 3 },
            new CoinData { id = 3, templateName = "StarCoin", ratio = 1 },
        };
        return new WorldTables(areas, landmarks, groups, obstacles, coins);
    }
}

/// <summary>A camera pivot that remembers where it was put and which cues it got (with their engine times).</summary>
internal sealed class RecordingCamera : IFlightCamera
{
    /// <summary>
    /// A function and not a fixed time, because it is read afresh at each cue. This also lets a
    /// camera be built before its host is available, as long as no cue comes earlier than that.
    /// </summary>
    private readonly Func<double> now;
    public readonly List<(string cue, double time)> Cues = new();
    public Vector3 Position;

    public RecordingCamera(Func<double> now)
    {
        this.now = now;
        Animator = new CueRecorder(this);
    }

    public IAnimatorParameters Animator { get; }
    /// <summary>
    /// This and the landmark setter below write the same field, so Position shows the latest call
    /// of either and does not tell which it was.
    /// </summary>
    public void SetPosition(Vector3 position) => Position = position;
    public void SetLandMarkResultPosition(Vector3 position) => Position = position;
    /// <summary>
    /// Returns the time of the first cue with that name. The cast to a nullable makes a missing cue
    /// come back as null; without it the result would be 0, which looks like a real time.
    /// </summary>
    public double? TimeOf(string cue) => Cues.Where(c => c.cue == cue).Select(c => (double?)c.time).FirstOrDefault();

    private sealed class CueRecorder(RecordingCamera owner) : AnimatorParameters
    {
        /// <summary>
        /// The base call keeps the ordinary animator state up to date, so tests can still query it,
        /// and the cue is logged on top.
        /// </summary>
        public override void SetTrigger(string name)
        {
            base.SetTrigger(name);
            owner.Cues.Add((name, owner.now()));
        }
    }
}
