using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// Records the throw of a main scene from the cast to the end of the flight: at the cast what the throw reads
/// (random streams, levels, record values), then every frame's time and time scale, the taps the throw took, the
/// view's widenings and the fish's path; at the result its outcome. It only reads, so the throw goes exactly as it
/// would unrecorded. Begun at the cast by <see cref="ThrowStates"/>, stepped each frame by <see cref="GameManager"/>, and
/// finished by <see cref="ResultFlow"/>, which hands the replay to the store.
/// </summary>
internal sealed class ThrowRecorder
{
    /// <summary>Seconds of flight between two points of the path.</summary>
    public const float PathStepSeconds = 1f / 30f;

    private readonly GameHost host;
    private readonly List<float> seconds = new(4096), scales = new(4096);
    private readonly List<int> taps = new();
    private readonly List<ReachStep> reach = new();
    private readonly List<PathSample> path = new(4096);
    private long castFrame = -1;
    private ThrowReplay? start;
    private WorldManager? world;
    private World.Zefrin? fish;
    private int coins, lastEnd = -1;
    private float flightSeconds, lastSampleAt = float.NegativeInfinity;
    private bool launched, overflowed;

    public ThrowRecorder(GameHost host) => this.host = host;

    public bool IsRecording => start != null && !overflowed;

    /// <summary>At the cast, before anything of the throw happens: what the throw will read.</summary>
    public void Cast(GameManager game, GameFlightServices? services, bool fastCast)
    {
        world = game.worldManager;
        fish = game.zefrin;
        castFrame = host.Time.FrameCount;
        start = new ThrowReplay
        {
            GameVersion = host.Platform.AppVersion,
            Levels = new[] { game.fishingRodUpgrade?.Level ?? 1, game.PowerLevel, game.BounceLevel, game.ShipLevel },
            MaxFlyingDistance = services?.MaxFlyingDistance ?? 0f,
            LandedLandmarks = GameDataManager.GameData.landedLandmarkList?.ToArray() ?? Array.Empty<string>(),
            FastCast = fastCast,
            CoinSpacing = world?.CoinSpacing ?? 0f,
            StartPoint = game.pointManager?.OwnPoint ?? 0,
            Streams = host.Random.Capture(),
        };
        if (world != null) world.ReachWidened = (look, value) => reach.Add(new ReachStep(look, value));
        if (fish != null) fish.Happened += OnFlightEvent;
        Frame();
    }

    /// <summary>At the start of the manager's update of each frame after the cast.</summary>
    public void Frame()
    {
        if (!IsRecording) return;
        if (seconds.Count >= ReplayFile.MaxFrames)
        {
            overflowed = true;
            host.Log.Info("The throw is longer than a replay keeps; it is not recorded.");
            return;
        }
        seconds.Add(host.Time.UnscaledDeltaTime);
        scales.Add(host.Time.CurrentTimeScale);
    }

    /// <summary>The throw took a tap on the scene in this frame.</summary>
    public void Tapped()
    {
        if (!IsRecording) return;
        int at = (int)(host.Time.FrameCount - castFrame);
        if (taps.Count == 0 || taps[^1] != at) taps.Add(at);
    }

    /// <summary>At the end of each frame's updates: one more point of the path while the fish flies.</summary>
    public void AfterFrame()
    {
        if (!IsRecording || fish == null || world == null) return;
        if (!launched)
        {
            if (!fish.IsFlying) return;
            launched = true;
        }
        else flightSeconds += host.Time.DeltaTime;
        if (flightSeconds - lastSampleAt >= PathStepSeconds) Sample();
    }

    private void Sample()
    {
        if (fish == null || world == null) return;
        lastSampleAt = flightSeconds;
        float height = fish.Transform.Position.Y + world.resetDistance * world.ScrollLoopCounterY;
        path.Add(new PathSample(flightSeconds, world.FlyingDistance, height));
    }

    private void OnFlightEvent(FlightEvent e, System.Numerics.Vector3 _)
    {
        if (e == FlightEvent.Coin) coins++;
        else if (e is FlightEvent.EndSea or FlightEvent.EndLand or FlightEvent.EndImmediate or FlightEvent.EndLandmark) lastEnd = (int)e;
    }

    /// <summary>At the result: the finished replay, or null when nothing was recorded.</summary>
    public ThrowReplay? Finish(GameManager game, DateTime utcNow)
    {
        if (fish != null) fish.Happened -= OnFlightEvent;
        if (world != null) world.ReachWidened = null;
        if (!IsRecording || start == null) return null;
        if (launched && world != null) Sample();
        var p = fish?.Transform.Position ?? default;
        var outcome = new ThrowOutcome(world?.FlyingDistance ?? 0f, coins, game.BestCombo, lastEnd, p.X, p.Y,
            (game.pointManager?.OwnPoint ?? 0) - start.StartPoint, seconds.Count);
        var replay = new ThrowReplay
        {
            GameVersion = start.GameVersion,
            RecordedUtc = utcNow,
            Levels = start.Levels,
            MaxFlyingDistance = start.MaxFlyingDistance,
            LandedLandmarks = start.LandedLandmarks,
            FastCast = start.FastCast,
            CoinSpacing = start.CoinSpacing,
            StartPoint = start.StartPoint,
            Streams = start.Streams,
            FrameSeconds = seconds.ToArray(),
            TimeScales = scales.ToArray(),
            TapFrames = taps.ToArray(),
            ViewReach = reach.ToArray(),
            Path = path.ToArray(),
            Outcome = outcome,
        };
        start = null;
        return replay;
    }

    /// <summary>The outcome of a throw as the live scene shows it (the same measure a recording ends with).</summary>
    internal static ThrowOutcome Measure(GameManager game, int coins, int end, int startPoint, int frames)
    {
        var p = game.zefrin?.Transform.Position ?? default;
        return new ThrowOutcome(game.worldManager?.FlyingDistance ?? 0f, coins, game.BestCombo, end, p.X, p.Y,
            (game.pointManager?.OwnPoint ?? 0) - startPoint, frames);
    }
}
