using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// Plays a recorded throw back in a main scene opened for it: the scene goes straight to waiting, then the host runs
/// on the recording's frame times and time scales (<see cref="IFramePacer"/>), the throw takes the recorded taps and
/// nothing else, and at the cast the random streams and the values the throw read are put back as they were. It
/// changes no progress: the scene saves nothing, credits nothing and counts no mission; on the way out the random
/// streams are returned to where the game had them. <see cref="Speed"/> runs 1, 2 or 4 recorded frames per frame.
/// </summary>
public sealed class ReplayPlayback : IFramePacer
{
    /// <summary>Cache key of the throw the next main scene plays back.</summary>
    public static readonly CacheKey<ReplayPlayback> RequestKey = new("ReplayPlaybackRequest");

    /// <summary>Cache key under which the playback waits for the bar that works it (<see cref="ReplayControls"/>).</summary>
    internal static readonly CacheKey<ReplayPlayback> ControlsKey = new("ReplayControlsPlayback");

    /// <summary>The speeds offered: normal, twice and four times.</summary>
    public static readonly int[] Speeds = { 1, 2, 4 };

    private readonly RandomStreamsSnapshot sessionStreams;
    private readonly HashSet<int> taps;
    private GameHost? host;
    private double budget;
    private int next;
    private long castFrame = -1;
    private int coins, lastEnd = -1;
    private World.Zefrin? fish;

    private ReplayPlayback(ThrowReplay replay, RandomStreamsSnapshot sessionStreams, bool paced)
    {
        Replay = replay;
        this.sessionStreams = sessionStreams;
        Paced = paced;
        taps = new HashSet<int>(replay.TapFrames);
    }

    public ThrowReplay Replay { get; }

    /// <summary>True in a window: frames follow the real clock times the speed; a headless run plays one recorded frame per frame.</summary>
    public bool Paced { get; }

    /// <summary>Recorded frames per real frame time (1, 2 or 4).</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>The throw has been played to its end (the flight is over; the scene stands at the result).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The played-back throw's outcome, once finished.</summary>
    public ThrowOutcome? Outcome { get; private set; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => next;

    /// <summary>Whether the playback came out as the recording did (false only if the game's rules changed under it).</summary>
    public bool MatchesRecording => Outcome is { } o && o == Replay.Outcome;

    /// <summary>
    /// Whether <paramref name="replay"/> can be played back by this game; <paramref name="problem"/> says why not.
    /// A throw recorded by another version would not come out the same.
    /// </summary>
    public static bool CanPlay(ThrowReplay replay, string appVersion, out string problem)
    {
        problem = "";
        if (replay.GameVersion == appVersion && replay.FrameCount > 0 && replay.TapFrames.Length > 0 && replay.TapFrames[0] == 0) return true;
        problem = replay.GameVersion != appVersion
            ? $"it was recorded by Zefrin {replay.GameVersion}; this is {appVersion}, and a throw plays back only in the version that recorded it"
            : "it holds no throw";
        return false;
    }

    /// <summary>
    /// Asks the next main scene to play <paramref name="replay"/> back (<paramref name="paced"/>: in real time, as a
    /// window shows it). The caller then loads the main scene. False (with the reason logged) when it cannot be played.
    /// </summary>
    public static bool Request(GameHost host, ThrowReplay replay, bool paced = true)
    {
        if (!CanPlay(replay, host.Platform.AppVersion, out string problem))
        {
            host.Log.Warning("The replay cannot be played: " + problem);
            return false;
        }
        LocalCacheManager.Save(RequestKey, new ReplayPlayback(replay, host.Random.Capture(), paced));
        return true;
    }

    /// <summary>Plays <paramref name="replay"/> in the window now: the dialogs close and the main scene reopens for it.</summary>
    public static bool Watch(GameHost host, ThrowReplay replay)
    {
        if (!Request(host, replay)) return false;
        ReloadMain(host);
        return true;
    }

    /// <summary>The main scene's manager takes the request, if there is one.</summary>
    internal static ReplayPlayback? Take()
    {
        if (!LocalCacheManager.Exists(RequestKey)) return null;
        var playback = LocalCacheManager.Load(RequestKey);
        LocalCacheManager.Remove(RequestKey);
        return playback;
    }

    /// <summary>The scene waits on the boat: from the next frame on the host runs on the recording.</summary>
    internal void Begin(GameHost host)
    {
        if (this.host != null) return;
        this.host = host;
        host.Pacer = this;
        if (GameServices.Of(host).Manager<TransitionManager>() is { } transitions)
        {
            LocalCacheManager.Save(ControlsKey, this);
            transitions.LoadSceneAdditive(GameScenes.ReplayControls);
        }
    }

    /// <summary>Whether the throw tapped the scene in the frame running now.</summary>
    internal bool TapNow() => host != null && castFrame < 0 ? next == 1 && taps.Contains(0) : taps.Contains(CurrentFrame);

    private int CurrentFrame => host == null || castFrame < 0 ? -1 : (int)(host.Time.FrameCount - castFrame);

    /// <summary>At the cast: the streams and the world as the recording had them.</summary>
    internal void Cast(GameManager game)
    {
        if (host == null) return;
        castFrame = host.Time.FrameCount;
        host.Random.Restore(Replay.Streams);
        if (game.worldManager is { } world)
        {
            world.CoinSpacing = Replay.CoinSpacing;
            world.ReplayedReach = Replay.ViewReach;
        }
        fish = game.zefrin;
        if (fish != null) fish.Happened += OnFlightEvent;
    }

    private void OnFlightEvent(FlightEvent e, System.Numerics.Vector3 _)
    {
        if (e == FlightEvent.Coin) coins++;
        else if (e is FlightEvent.EndSea or FlightEvent.EndLand or FlightEvent.EndImmediate or FlightEvent.EndLandmark) lastEnd = (int)e;
    }

    /// <summary>The flight is over.</summary>
    internal void Finish(GameManager game)
    {
        if (IsFinished) return;
        IsFinished = true;
        if (fish != null) fish.Happened -= OnFlightEvent;
        Outcome = ThrowRecorder.Measure(game, coins, lastEnd, Replay.StartPoint, CurrentFrame + 1);
        StopPacing();
        if (!MatchesRecording) game.Host?.Log.Warning($"The replay came out as {Outcome} where the recording had {Replay.Outcome}.");
    }

    /// <summary>Sets the speed (one of <see cref="Speeds"/>).</summary>
    public void SetSpeed(int speed)
    {
        if (Array.IndexOf(Speeds, speed) >= 0) Speed = speed;
    }

    /// <summary>Leaves the replay at any moment: the game's random streams come back and a fresh main scene opens.</summary>
    public void Exit()
    {
        if (host == null) return;
        StopPacing();
        host.Random.Restore(sessionStreams);
        IsFinished = true;
        var h = host;
        ReloadMain(h);
        h.Time.TimeScale = 1f;
    }

    /// <summary>The dialogs close and a main scene opens, behind the cover when there is one.</summary>
    private static void ReloadMain(GameHost host)
    {
        var services = GameServices.Of(host);
        void Load()
        {
            DialogManager.ResetAll();
            services.Manager<TransitionManager>()?.LoadScene(GameScenes.Main);
        }
        if (services.Manager<TransitionEffectManager>() is { } cover) cover.FadeOut(Load);
        else Load();
    }

    /// <summary>The scene goes away: the host runs on its own clock again.</summary>
    internal void Detach()
    {
        StopPacing();
        if (fish != null) fish.Happened -= OnFlightEvent;
    }

    private void StopPacing()
    {
        if (host == null) return;
        if (host.Pacer == this) host.Pacer = null;
        host.Time.TimeScale = 1f;
    }

    int IFramePacer.FramesFor(double realDeltaSeconds)
    {
        if (!Paced) return 1;
        budget += Math.Max(0, realDeltaSeconds) * Speed;
        int n = 0;
        for (int i = next; i < Replay.FrameCount && n < 16; i++)
        {
            double d = Replay.FrameSeconds[i];
            if (budget < d && n > 0) break;
            budget -= d;
            n++;
        }
        if (budget > 0.5) budget = 0.5;
        return Math.Max(1, n);
    }

    (double DeltaSeconds, float TimeScale) IFramePacer.Next()
    {
        if (next >= Replay.FrameCount)
        {
            StopPacing();
            return (Replay.FrameCount > 0 ? Replay.FrameSeconds[^1] : 1.0 / 60.0, 1f);
        }
        int i = next++;
        if (next >= Replay.FrameCount && host != null && host.Pacer == this) host.Pacer = null;
        return (Replay.FrameSeconds[i], Replay.TimeScales[i]);
    }
}
