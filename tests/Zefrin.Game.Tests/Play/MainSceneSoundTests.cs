/*
 * Runs whole throws, dialogs and the title in a simulated main scene, then checks the ordered list
 * of calls that the host's audio recorder has collected. Tests take the current call count as a
 * mark, act, and read only the plays recorded after that mark, so sounds from earlier steps cannot
 * satisfy a later assertion. Two flight tests go further: they stamp game events and sounds with
 * the host's frame count and require the two to match to the frame. Scene time moves only when a
 * test steps the host, directly or through the run's helpers, so the order of taps, steps and
 * marks is part of each test.
 */
using Zefrin.Engine.Audio;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>What a throw in the real main scene sounds like, as the recording audio backend heard it.</summary>
public class MainSceneSoundTests
{
    /// <summary>
    /// Filters the recorder's calls down to "play" actions and returns their clip paths in call
    /// order. The from argument indexes the full call list, stops and other actions included, so a
    /// mark must come from Calls.Count and not from the length of an earlier result.
    /// </summary>
    private static List<string> Played(MainSceneRun run, int from = 0) =>
        run.Host.AudioRecorder!.Calls.Skip(from).Where(c => c.Action == "play").Select(c => c.ClipPath!).ToList();

    /// <summary>Asserts that <paramref name="expected"/> were played in this order (other sounds may come between).</summary>
    private static void InOrder(IReadOnlyList<string> played, params string[] expected)
    {
        // The search resumes here for each expected path. With played = [a, b, a] and expected =
        // [a, a], the first match is index 0, the search moves on to 1, and the second match is
        // index 2.
        int at = 0;
        foreach (var path in expected)
        {
            int found = -1;
            for (int i = at; i < played.Count; i++)
                if (played[i] == path) { found = i; break; }
            Assert.True(found >= 0, $"'{path}' was not played after position {at}; played: {string.Join(", ", played)}");
            // Stepping past the match means a path listed twice must really have been played
            // twice.
            at = found + 1;
        }
    }

    /// <summary>
    /// Follows one throw in stages, with a fresh mark at the launch and another once the fish is
    /// up, so each stage has to produce its own sounds.
    /// </summary>
    [Fact]
    public void A_throw_is_heard_from_the_cast_to_the_end_of_the_flight()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        // Equal rather than Contains: while the run waits on the boat, the home music must be the
        // single sound played so far.
        Assert.Equal(new[] { "Sounds/BGM/bgm_home" }, Played(run));

        run.CastToGauge();
        InOrder(Played(run), "Sounds/VOICE/father_hup", "Sounds/SE/se_03_cast", "Sounds/SE/se_05_hit_fish", "Sounds/VOICE/father_oho");

        // Taken before the gauge is stopped, because the daughter's call is expected ahead of the
        // launch itself.
        int mark = run.Host.AudioRecorder!.Calls.Count;
        run.StopGaugeAt(0.5f);
        run.Until(() => run.Fish.IsFlying, "the launch", 2);
        run.Host.StepSeconds(0.2); // the father's swing through starts as the line lets go
        InOrder(Played(run, mark), "Sounds/VOICE/daughter_go", "Sounds/BGM/bgm_main", "Sounds/SE/se_06_jump", "Sounds/VOICE/father_cheer");

        mark = run.Host.AudioRecorder.Calls.Count;
        bool seaEntry = false;
        // Subscribed only after the launch, so the flag reports a sea entry within the part of the
        // flight that the new mark covers.
        run.Fish.Happened += (e, _) => { if (e == FlightEvent.SeaEntry) seaEntry = true; };
        run.Until(() => seaEntry, "the fish to hit the sea", 30);
        Assert.Contains("Sounds/SE/se_07_splash", Played(run, mark));

        run.UntilState(GameState.Result, 90);
        // Still uses the mark from just after the launch, so this list holds the flight from there
        // to the result.
        var flight = Played(run, mark);
        Assert.Contains(flight, p => p is "Sounds/VOICE/father_laugh" or "Sounds/VOICE/daughter_wow");
        // The closing music must be the very last play; any sound started after it before the
        // result state is reached would fail here.
        Assert.Equal("Sounds/BGM/bgm_end", flight[^1]);
    }

    /// <summary>
    /// Collects obstacle events and plays separately during one seeded flight, and pairs them by
    /// frame number only after the flight is over.
    /// </summary>
    [Fact]
    public void Every_obstacle_moment_of_a_flight_sounds_in_its_own_frame()
    {
        using var run = new MainSceneRun(levels: new[] { 8, 8, 8, 1 }, seed: 11);
        run.UntilWaiting();
        run.CastToGauge();
        var moments = new List<(long Frame, FlightEvent Event, ObstacleType Type)>();
        // Objects that are not a BounceableObstacle are stored with type None, which falls through
        // to the wildcard arms of the switch below.
        run.Fish.HappenedOn += (e, o) => moments.Add((run.Host.Time.FrameCount, e, o is BounceableObstacle b ? b.ObstacleType : ObstacleType.None));
        var plays = new List<(long Frame, string Path)>();
        // Starting at the present count leaves out sounds from the cast. The handler below
        // advances this captured variable, so each recorded call is looked at once.
        int seen = run.Host.AudioRecorder!.Calls.Count;
        // Draining at the end of each frame gives every new play that frame's number. The
        // comparison needs FrameCount to read the same here as it did when the fish raised its
        // event.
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
            // Arms are tried from the top, so the specific obstacle types must stay above the
            // wildcard for the same event. A bounce on a bird gives se_18_bird, while a bounce on
            // a type not named here gives se_08_bounce.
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
            // Events without a sound in the table are skipped and do not count as heard.
            if (expected == null) continue;
            Assert.Contains(plays, p => p.Frame == frame && p.Path == "Sounds/SE/" + expected);
            heard.Add(e);
        }
        // Without these two checks the loop could pass on a flight that met no obstacles, so a
        // changed seed or level must still yield a bounce and a smash.
        Assert.Contains(FlightEvent.ObstacleBounce, heard);
        Assert.Contains(FlightEvent.Smash, heard);

        // splashes and thuds come in runs of quick hops; each run is one sound, not a rattle
        var sounds = run.Host.FindFirst<FlightSounds>()!;
        foreach (var name in new[] { FlightSounds.Splash, FlightSounds.Land })
        {
            var frames = plays.Where(p => p.Path == "Sounds/SE/" + name).Select(p => p.Frame).ToList();
            // Compares neighbouring plays of one sound, at 60 frames to the second: plays at
            // frames 100 and 106 are 0.1 s apart and pass only if repeatSeconds is no longer than
            // that. The small tolerance absorbs rounding, and a later play in the frame of a
            // collision is exempt from the gap.
            for (int i = 1; i < frames.Count; i++)
                Assert.True((frames[i] - frames[i - 1]) / 60.0 >= sounds.repeatSeconds - 1e-6 || SameFrameCollide(frames[i]),
                    $"{name} twice within {frames[i] - frames[i - 1]} frames");
        }
        bool SameFrameCollide(long frame) => moments.Any(m => m.Frame == frame && m.Event == FlightEvent.Collide);
    }

    [Fact]
    public void A_fish_that_gets_away_is_met_with_the_fathers_oops_and_the_daughters_aww()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.CastToGauge();
        // The gauge is deliberately left unstopped after this mark, and the run reaches JumpFailed
        // by waiting.
        int mark = run.Host.AudioRecorder!.Calls.Count;
        run.UntilState(GameState.JumpFailed, 12);
        run.Host.StepSeconds(0.8);
        var played = Played(run, mark);
        Assert.Contains("Sounds/VOICE/father_oops", played);
        Assert.Contains("Sounds/VOICE/daughter_aww", played);
        Assert.DoesNotContain("Sounds/SE/se_06_jump", played);
    }

    /// <summary>
    /// The order of taps matters: 120 points fall short of 360, and the refused press must leave
    /// enough for the second one, which costs 100.
    /// </summary>
    [Fact]
    public void A_press_on_a_level_the_player_cannot_afford_says_no_and_an_affordable_one_sounds_the_upgrade()
    {
        // the rod's next level costs 360, the bait's 100
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.point = 120);
        run.UntilWaiting();
        int mark = run.Host.AudioRecorder!.Calls.Count;
        run.TapOn(run.Upgrades[0]);
        Assert.Equal(new[] { "Sounds/SE/se_32_denied" }, Played(run, mark));

        mark = run.Host.AudioRecorder.Calls.Count;
        run.TapOn(run.Upgrades[1]);
        var bought = Played(run, mark);
        Assert.Contains("Sounds/SE/se_up", bought);
        Assert.DoesNotContain("Sounds/SE/se_32_denied", bought);
    }

    [Fact]
    public void The_result_opens_with_its_sparkle_ticks_as_the_distance_counts_and_closes_with_the_closing_pop()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.ThrowToResult();
        int mark = run.Host.AudioRecorder!.Calls.Count;
        var dialog = run.OpenResultDialog();
        run.Host.StepSeconds(2);
        var opened = Played(run, mark);
        Assert.Contains("Sounds/SE/se_23_result", opened);
        Assert.DoesNotContain("Sounds/SE/se_25_dialog_open", opened);
        // A range, since the number of ticks heard may vary: at least 6, and never more than the
        // dialog's own countTicks.
        Assert.InRange(opened.Count(p => p == "Sounds/SE/se_24_count"), 6, dialog.countTicks);

        mark = run.Host.AudioRecorder.Calls.Count;
        run.TapOn(MainSceneRun.TakeButton(dialog));
        Assert.Contains("Sounds/SE/se_26_dialog_close", Played(run, mark));
    }

    [Fact]
    public void The_settings_dialog_pops_open_and_its_switches_and_sliders_click_and_tick()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        int mark = run.Host.AudioRecorder!.Calls.Count;
        run.TapOn(run.Manager.settingsButton!);
        run.Until(() => run.Host.FindFirst<Game.Online.SettingsDialogManager>() != null, "the settings dialog", 3);
        run.Host.StepSeconds(0.5);
        Assert.Contains("Sounds/SE/se_25_dialog_open", Played(run, mark));
        var settings = run.Host.FindFirst<Game.Online.SettingsDialogManager>()!;

        // vibration is on: switching it off is silent, on again clicks
        var vibration = settings.vibrationToggle!;
        mark = run.Host.AudioRecorder.Calls.Count;
        run.TapOn(vibration);
        Assert.DoesNotContain("Sounds/SE/se_30_toggle", Played(run, mark));
        // The mark is still the one from before the first tap. As that tap was just shown to be
        // silent, a click found now belongs to this second one.
        run.TapOn(vibration);
        Assert.Contains("Sounds/SE/se_30_toggle", Played(run, mark));

        // a drag ticks once a tenth of the way, not every frame
        var slider = settings.sliderSE!;
        mark = run.Host.AudioRecorder.Calls.Count;
        // Seven values are set with no frame stepped between them, yet just three ticks are
        // allowed, so several of the small moves must stay silent.
        foreach (var v in new[] { 50f, 52f, 55f, 58f, 61f, 63f, 100f }) slider.Value = v;
        Assert.Equal(3, Played(run, mark).Count(p => p == "Sounds/SE/se_31_slider"));
    }

    [Fact]
    public void The_title_plays_its_own_music_and_a_tap_chimes_and_sweeps_the_cover_in()
    {
        using var run = new MainSceneRun(startScene: GameScenes.Title);
        // the title makes its music off the main thread and posts it back: give that work real time to arrive
        for (int i = 0; i < 2000 && !Played(run).Contains("Sounds/BGM/bgm_title"); i++)
        {
            run.Host.Step();
            // Stepping alone advances only scene time. With 2000 rounds of 5 ms, the loop grants
            // about 10 seconds of real time before the assertion below decides.
            Thread.Sleep(5);
        }
        Assert.Contains("Sounds/BGM/bgm_title", Played(run));
        Assert.DoesNotContain("Sounds/BGM/bgm_home", Played(run));
        run.Host.StepSeconds(1);
        int mark = run.Host.AudioRecorder!.Calls.Count;
        run.TapScene();
        run.Host.StepSeconds(0.2);
        InOrder(Played(run, mark), "Sounds/SE/se_34_start", "Sounds/SE/se_33_transition");
    }

    [Fact]
    public void A_first_run_is_heard_from_the_title_through_the_opening_to_the_tutorials_first_result()
    {
        using var run = new TutorialRun();
        // the title's music is made off the main thread: give it real time to arrive before the tap leaves the title
        for (int i = 0; i < 2000 && !run.Host.AudioRecorder!.PlayedPaths.Contains("Sounds/BGM/bgm_title"); i++)
        {
            run.Host.Step();
            Thread.Sleep(5);
        }
        run.ThroughTitleAndOpening();
        run.PlayThrow();
        // Reads the plays from the very start without a mark, so the title music has to come first
        // in the chain. Other sounds may fall in between, but the listed order must hold.
        InOrder(run.Host.AudioRecorder!.PlayedPaths.ToList(),
            "Sounds/BGM/bgm_title", "Sounds/SE/se_34_start", "Sounds/SE/se_33_transition", "Sounds/BGM/bgm_end",
            "Sounds/BGM/bgm_home", "Sounds/SE/se_03_cast", "Sounds/SE/se_05_hit_fish", "Sounds/VOICE/daughter_go",
            "Sounds/BGM/bgm_main", "Sounds/SE/se_06_jump", "Sounds/VOICE/father_cheer",
            "Sounds/SE/se_23_result", "Sounds/SE/se_26_dialog_close");
    }

    /// <summary>
    /// Each row pairs a level and a seed with an event that the resulting flight must contain, so a
    /// change in world generation or flight physics that loses the event fails the test instead of
    /// quietly narrowing it.
    /// </summary>
    [Theory]
    [InlineData(8, 7, FlightEvent.EndLandmark)]
    [InlineData(15, 11, FlightEvent.RideStart)]
    [InlineData(25, 9, FlightEvent.DiveEnd)]
    public void Every_moment_of_a_flight_with_taps_to_fall_sounds_in_its_own_frame(int level, int seed, FlightEvent mustHappen)
    {
        using var run = new MainSceneRun(levels: new[] { level, level, level, 1 }, seed: seed);
        run.UntilWaiting();
        run.CastToGauge();
        var moments = new List<(long Frame, FlightEvent Event)>();
        var combos = new List<(long Frame, int Combo)>();
        // Events and combo changes are kept in separate lists because they arrive through separate
        // notifications, each stamped with its own frame.
        run.Fish.Happened += (e, _) => moments.Add((run.Host.Time.FrameCount, e));
        run.Fish.ComboChanged += c => combos.Add((run.Host.Time.FrameCount, c));
        var plays = new List<(long Frame, string Path)>();
        int seen = run.Host.AudioRecorder!.Calls.Count;
        run.Host.EndOfFrame += () =>
        {
            var calls = run.Host.AudioRecorder.Calls;
            for (; seen < calls.Count; seen++)
                if (calls[seen].Action == "play") plays.Add((run.Host.Time.FrameCount, calls[seen].ClipPath!));
        };
        run.StopGaugeAt(0.5f);
        // a tap every second and a half makes the fish fall wherever it is
        for (int i = 0; i < 200 && run.State != GameState.Result; i++)
        {
            // At most 200 rounds of 1.5 s, or 300 s of scene time. The state is read again after
            // stepping, since the flight may have ended meanwhile and a tap would then land on
            // something else.
            run.Host.StepSeconds(1.5);
            if (run.State == GameState.Jumping) run.TapScene();
        }
        Assert.Equal(GameState.Result, run.State);
        Assert.Contains(moments, m => m.Event == mustHappen);

        void HeardAt(long frame, string path, FlightEvent e) =>
            Assert.True(plays.Any(p => p.Frame == frame && p.Path == path), $"{e} at frame {frame} did not play {path}");
        foreach (var (frame, e) in moments)
        {
            // Where an event lists several paths, all of them must play in its frame; an event
            // with an empty list demands nothing.
            string[] expected = e switch
            {
                FlightEvent.Launch => new[] { "Sounds/SE/se_06_jump" },
                FlightEvent.Fall => new[] { "Sounds/SE/se_12_fall" },
                FlightEvent.DiveStart => new[] { "Sounds/SE/se_13_dive", "Sounds/SE/se_14_diving_loop" },
                FlightEvent.DiveEnd => new[] { "Sounds/SE/se_15_surface" },
                FlightEvent.RideStart => new[] { "Sounds/SE/se_21_pelican_catch", "Sounds/SE/se_22_pelican_fly_loop", "Sounds/VOICE/daughter_giggle" },
                FlightEvent.Coin => new[] { "Sounds/SE/se_02_coin_get_c" },
                FlightEvent.EndLandmark => new[] { "Sounds/SE/se_19_landmark", "Sounds/VOICE/daughter_wow" },
                FlightEvent.EndSea or FlightEvent.EndLand or FlightEvent.EndImmediate => new[] { "Sounds/VOICE/father_laugh" },
                _ => Array.Empty<string>(),
            };
            foreach (var path in expected) HeardAt(frame, path, e);
        }
        // Combo reports of zero are left out, as they have no bounce sound to look for.
        foreach (var (frame, combo) in combos.Where(c => c.Combo > 0))
        {
            HeardAt(frame, "Sounds/SE/" + Game.World.ZefrinContacts.ComboSoundName(combo), FlightEvent.ObstacleBounce);
            // The cheer is due when the combo is a multiple of CheerEveryCombo, in the same frame
            // as that combo's own sound. The event passed along only labels the failure message.
            if (combo % FlightSounds.CheerEveryCombo == 0) HeardAt(frame, "Sounds/VOICE/daughter_yay", FlightEvent.ObstacleBounce);
        }
    }
}
