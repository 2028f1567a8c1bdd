using Zefrin.Engine.Audio;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>What a throw in the real main scene sounds like, as the recording audio backend heard it.</summary>
public class MainSceneSoundTests
{
    private static List<string> Played(MainSceneRun run, int from = 0) =>
        run.Host.AudioRecorder!.Calls.Skip(from).Where(c => c.Action == "play").Select(c => c.ClipPath!).ToList();

    /// <summary>Asserts that <paramref name="expected"/> were played in this order (other sounds may come between).</summary>
    private static void InOrder(IReadOnlyList<string> played, params string[] expected)
    {
        int at = 0;
        foreach (var path in expected)
        {
            int found = -1;
            for (int i = at; i < played.Count; i++)
                if (played[i] == path) { found = i; break; }
            Assert.True(found >= 0, $"'{path}' was not played after position {at}; played: {string.Join(", ", played)}");
            at = found + 1;
        }
    }

    [Fact]
    public void A_throw_is_heard_from_the_cast_to_the_end_of_the_flight()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        Assert.Equal(new[] { "Sounds/BGM/bgm_home" }, Played(run));

        run.CastToGauge();
        InOrder(Played(run), "Sounds/VOICE/father_hup", "Sounds/SE/se_03_cast", "Sounds/SE/se_05_hit_fish", "Sounds/VOICE/father_oho");

        int mark = run.Host.AudioRecorder!.Calls.Count;
        run.StopGaugeAt(0.5f);
        run.Until(() => run.Fish.IsFlying, "the launch", 2);
        run.Host.StepSeconds(0.2); // the father's swing through starts as the line lets go
        InOrder(Played(run, mark), "Sounds/VOICE/daughter_go", "Sounds/BGM/bgm_main", "Sounds/SE/se_06_jump", "Sounds/VOICE/father_cheer");

        mark = run.Host.AudioRecorder.Calls.Count;
        bool seaEntry = false;
        run.Fish.Happened += (e, _) => { if (e == FlightEvent.SeaEntry) seaEntry = true; };
        run.Until(() => seaEntry, "the fish to hit the sea", 30);
        Assert.Contains("Sounds/SE/se_07_splash", Played(run, mark));

        run.UntilState(GameState.Result, 90);
        var flight = Played(run, mark);
        Assert.Contains(flight, p => p is "Sounds/VOICE/father_laugh" or "Sounds/VOICE/daughter_wow");
        Assert.Equal("Sounds/BGM/bgm_end", flight[^1]);
    }

    [Fact]
    public void Every_obstacle_moment_of_a_flight_sounds_in_its_own_frame()
    {
        using var run = new MainSceneRun(levels: new[] { 8, 8, 8, 1 }, seed: 11);
        run.UntilWaiting();
        run.CastToGauge();
        var moments = new List<(long Frame, FlightEvent Event, ObstacleType Type)>();
        run.Fish.HappenedOn += (e, o) => moments.Add((run.Host.Time.FrameCount, e, o is BounceableObstacle b ? b.ObstacleType : ObstacleType.None));
        var plays = new List<(long Frame, string Path)>();
        int seen = run.Host.AudioRecorder!.Calls.Count;
        run.Host.EndOfFrame += () =>
        {
            var calls = run.Host.AudioRecorder.Calls;
            for (; seen < calls.Count; seen++)
                if (calls[seen].Action == "play") plays.Add((run.Host.Time.FrameCount, calls[seen].ClipPath!));
        };
        run.StopGaugeAt(0.5f);
        run.UntilState(GameState.Result, 120);

        Assert.NotEmpty(moments);
        var heard = new HashSet<FlightEvent>();
        foreach (var (frame, e, type) in moments)
        {
            string? expected = (e, type) switch
            {
                (FlightEvent.ObstacleBounce, ObstacleType.TreasureBox) => "se_16_treasure",
                (FlightEvent.ObstacleBounce, ObstacleType.PalmTree) => "se_17_palm",
                (FlightEvent.ObstacleBounce, ObstacleType.Bird) => "se_18_bird",
                (FlightEvent.ObstacleBounce, _) => "se_08_bounce",
                (FlightEvent.Smash, _) => "se_09_smash",
                (FlightEvent.Collide, ObstacleType.PalmTree) => "se_17_palm",
                (FlightEvent.Collide, _) => "se_11_land",
                (FlightEvent.DiveStart, _) => "se_13_dive",
                (FlightEvent.RideStart, _) => "se_21_pelican_catch",
                _ => null,
            };
            if (expected == null) continue;
            Assert.Contains(plays, p => p.Frame == frame && p.Path == "Sounds/SE/" + expected);
            heard.Add(e);
        }
        Assert.Contains(FlightEvent.ObstacleBounce, heard);
        Assert.Contains(FlightEvent.Smash, heard);
    }
}
