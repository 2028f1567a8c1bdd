using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The real game on a fresh data folder: a first run through the title and the opening into the tutorial.</summary>
internal sealed class TutorialRun : IDisposable
{
    public static readonly Vector2 Scene = new(375, 667);

    public TutorialRun(string? startScene = null, int seed = 11)
    {
        Folder = MainSceneRun.NewFolder();
        // every shipped sound as a silent stub, so the recording backend shows what the first run played
        Host = new HeadlessHost(seed, services: new HostOptions { DataFolder = Folder, AudioLoader = ShippedSoundStubs.Loader() });
        new ZefrinGameEntry().Start(Host, new LaunchSettings { DataFolder = Folder, StartScene = startScene, Headless = true });
    }

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public TutorialManager? Manager => Host.FindFirst<TutorialManager>();
    public TutorialGameState State => Manager?.State ?? TutorialGameState.None;
    public TutorialZefrin Fish => Manager!.zefrin!;
    public ResultDialogManager? ResultDialog => Host.FindFirst<ResultDialogManager>();
    public TutorialFallDialogManager? FallDialog => Host.FindFirst<TutorialFallDialogManager>();
    public IEnumerable<string> Loaded => Host.Scenes.Loaded.Select(s => s.Name);

    /// <summary>The video rate the last result dialog offered.</summary>
    public int LastRate { get; private set; }

    public void Until(Func<bool> condition, string what, double seconds = 30) =>
        Assert.True(Host.RunUntil(condition, (int)Math.Ceiling(seconds * 60)), $"timed out waiting for {what} (state {State}, scenes {string.Join(",", Loaded)})");

    public void Tap(Vector2? at = null)
    {
        var p = at ?? Scene;
        Host.Tap(p.X, p.Y);
        Host.Step();
    }

    public void TapOn(Engine.Objects.Component element)
    {
        Tap(MainSceneRun.ScreenCentre(element));
    }

    /// <summary>Title and opening, tapped through until the tutorial's first throw waits on the boat.</summary>
    public void ThroughTitleAndOpening()
    {
        Until(() => Loaded.Contains("Title") && TransitionEffectManager.Instance is { IsCovered: false } t && t.animator!.Amount == 0f, "the title");
        Tap();
        Until(() => Loaded.Contains("Opening"), "the opening");
        for (int i = 0; i < 40 && !Loaded.Contains("Tutorial"); i++)
        {
            Tap();
            Host.Step(3);
        }
        Until(() => State == TutorialGameState.Waiting, "the tutorial to wait");
    }

    /// <summary>One scripted throw from the boat to the result dialog's take button, counting the fall dialogs seen.</summary>
    /// <param name="watchClip">Leave the result through its video button and watch the game's clip to its end, instead of the take button.</param>
    /// <param name="end">Where the throw stops: answered (the default), with the result dialog open, or at the result before it.</param>
    public (int Reward, int FallDialogs, List<float> TimeScalesAfterTaps, bool[] Bounced) PlayThrow(bool backKey = false, bool watchClip = false,
        ThrowEnd end = ThrowEnd.Answered)
    {
        var scales = new List<float>();
        int fallDialogs = 0;
        Host.StepSeconds(0.5);
        Tap();
        Assert.Equal(TutorialGameState.BeginFishing, State);
        Until(() => State == TutorialGameState.JumpStandby, "the bite", 10);
        // the scripted swing ends frozen, waiting as long as needed
        Until(() => Host.Time.TimeScale == 0f && Manager!.gaugeEffect!.ActiveSelf, "the frozen gauge", 10);
        Host.StepSeconds(3);
        Assert.Equal(TutorialGameState.JumpStandby, State);
        Assert.Equal(0f, Host.Time.TimeScale);
        Tap();
        Assert.Equal(TutorialGameState.Jumping, State);
        Host.Step(); // a new time scale holds from the next frame
        scales.Add(Host.Time.TimeScale);
        Assert.Equal(AngleType.Just, Manager!.angleGauge!.GetAngleType());
        Until(() => Fish.state != ZefrinState.Waiting, "the launch", 2);
        // before the fall lesson a tap in the flight does nothing
        Host.StepSeconds(0.5);
        Tap();
        Host.Step();
        Assert.False(Fish.Run.isFall);
        while (State != TutorialGameState.Result)
        {
            Until(() => State is TutorialGameState.Result or TutorialGameState.WaitingFall, "the end of the flight or the fall lesson", 120);
            if (State != TutorialGameState.WaitingFall) break;
            fallDialogs++;
            Until(() => FallDialog != null, "the fall dialog", 2);
            Host.StepSeconds(1);
            Assert.Equal(0f, Host.Time.TimeScale);
            if (backKey)
            {
                Host.Back();
                Host.Step(2);
            }
            else TapOn(Buttons(FallDialog!).Single(b => b.GameObject.Name == "Ok"));
            Until(() => FallDialog == null && Manager!.gaugeEffect!.ActiveSelf, "the fall dialog to close", 3);
            Assert.Equal(0f, Host.Time.TimeScale);
            Host.StepSeconds(2);
            Assert.Equal(TutorialGameState.WaitingFall, State);
            Tap();
            Assert.Equal(TutorialGameState.FreeJumping, State);
            Assert.True(Fish.Run.isFall, "the tap after the lesson makes the fish fall");
            Host.Step();
            scales.Add(Host.Time.TimeScale);
            // from now on every tap makes the fish fall
            Until(() => State == TutorialGameState.Result || (!Fish.Run.isFall && Fish.state == ZefrinState.Jumping && Fish.velocity.Y > 1f),
                "the next rise", 20);
            if (State != TutorialGameState.Result)
            {
                Tap();
                Assert.True(Fish.Run.isFall, "a later tap makes the fish fall again");
            }
        }
        Assert.Equal(1f, Host.Time.TimeScale);
        var lesson = Manager!.TutorialType == TutorialType.Tutorial2 ? Fish.obstacleArray2 : Fish.obstacleArray1;
        var bounced = lesson.Select(e => e.Obstacle!.GameObject.GetComponentInChildren<BounceableObstacle>(includeInactive: true)!.IsHittable == false).ToArray();
        if (end == ThrowEnd.AtResult) return (-1, fallDialogs, scales, bounced);
        Tap();
        Until(() => ResultDialog != null, "the result dialog", 3);
        Host.StepSeconds(1);
        int reward = (LocalCacheManager.Exists(ResultDialogManager.RequestKey) ? LocalCacheManager.Load(ResultDialogManager.RequestKey).Reward : -1);
        LastRate = (LocalCacheManager.Exists(ResultDialogManager.RequestKey) ? LocalCacheManager.Load(ResultDialogManager.RequestKey).AdBonusRate : 1);
        if (end == ThrowEnd.DialogOpen) return (reward, fallDialogs, scales, bounced);
        if (!watchClip)
        {
            TapOn(Buttons(ResultDialog!).Single(b => b.GameObject.Name == "Take"));
            return (reward, fallDialogs, scales, bounced);
        }
        TapOn(ResultDialog!.showAdButton!);
        Until(() => Host.FindFirst<Game.Services.RewardClipPlayer>() != null, "the clip", 1);
        Until(() => Host.FindFirst<Game.Services.RewardClipPlayer>() == null, "the clip to end", 20);
        return (reward, fallDialogs, scales, bounced);
    }

    public static List<Button> Buttons(Engine.Objects.Component root)
    {
        var list = new List<Button>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public void Dispose()
    {
        if (!Host.IsShutDown) Host.Shutdown();
        MainSceneRun.DeleteFolder(Folder);
    }
}

/// <summary>Where <see cref="TutorialRun.PlayThrow"/> stops.</summary>
internal enum ThrowEnd { AtResult, DialogOpen, Answered }

public class TutorialTests
{
    [Theory]
    [InlineData(false, "quit")]
    [InlineData(true, "quit")]
    [InlineData(false, "background")]
    [InlineData(true, "background")]
    public void A_finished_lesson_is_credited_once_when_the_game_quits_or_goes_to_the_background_at_the_result(bool dialogOpen, string how)
    {
        using var run = new TutorialRun(seed: 11);
        run.ThroughTitleAndOpening();
        var thrown = run.PlayThrow(end: dialogOpen ? ThrowEnd.DialogOpen : ThrowEnd.AtResult);
        int reward = GameLogic.DistanceToReward(run.Manager!.worldManager!.FlyingDistance);
        Assert.True(reward > 0);
        if (dialogOpen) Assert.Equal(reward, thrown.Reward);
        Assert.Equal(0, run.Manager.pointManager!.OwnPoint);

        if (how == "quit")
        {
            run.Host.Shutdown(); // closing the window: pause, then the teardown
        }
        else
        {
            for (int i = 0; i < 2; i++)
            {
                run.Host.SetPaused(true);
                Assert.Equal(reward, run.Manager!.pointManager!.OwnPoint);
                Assert.Equal(1, GameDataManager.GameData.jumpCount);
                run.Host.SetPaused(false);
                run.Host.StepSeconds(1);
            }
            // Back in the game the lesson goes on: the dialog takes its answer and adds nothing a second time.
            if (!dialogOpen)
            {
                run.Tap();
                run.Until(() => run.ResultDialog != null, "the result dialog", 3);
                run.Host.StepSeconds(1);
            }
            run.TapOn(TutorialRun.Buttons(run.ResultDialog!).Single(b => b.GameObject.Name == "Take"));
            run.Until(() => run.Manager is { TutorialType: TutorialType.Tutorial2, State: TutorialGameState.Waiting }, "the second lesson", 10);
            Assert.Equal(reward, run.Manager!.pointManager!.OwnPoint);
            Assert.Equal(1, GameDataManager.GameData.jumpCount);
            run.Host.Shutdown();
        }

        // The record holds the lesson: its points and one throw, once (the main scene opens on its own first hints).
        using var again = new MainSceneRun(folder: run.Folder);
        again.UntilState(GameState.Tutorial, 5);
        Assert.Equal(reward, again.Points.OwnPoint);
        Assert.Equal(1, again.Data.jumpCount);
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(3, true)] // the fall lesson closed with the back key
    [InlineData(2027, false)]
    public void A_first_run_goes_title_opening_two_lessons_and_main_with_both_rewards_once(int seed, bool backKey)
    {
        using var run = new TutorialRun(seed: seed);
        run.ThroughTitleAndOpening();
        Assert.False(GameDataManager.ExistsGameData());
        Assert.Equal(TutorialType.Tutorial1, run.Manager!.TutorialType);
        Assert.Equal(TutorialScene.FirstGaugeTime, run.Manager.GaugeTime);
        // no lesson before the first cast: the boat waits with its tap guide alone
        Assert.All(run.Manager.tutorial1AnimatorArray.Concat(run.Manager.tutorial2AnimatorArray), a => Assert.False(a.GameObject.ActiveSelf));

        var first = run.PlayThrow();
        Assert.Equal(0, first.FallDialogs);
        Assert.All(first.TimeScalesAfterTaps, s => Assert.Equal(1f, s));
        Assert.True(first.Reward > 0);
        Assert.All(first.Bounced, Assert.True); // each obstacle was put where the fish came down

        // the scene comes again for the second throw, which knows it from the cache
        run.Until(() => run.Manager is { TutorialType: TutorialType.Tutorial2, State: TutorialGameState.Waiting }, "the second throw");
        Assert.Equal(TutorialScene.SecondGaugeTime, run.Manager!.GaugeTime);
        Assert.Equal(first.Reward, run.Manager.pointManager!.OwnPoint);
        Assert.All(run.Manager.tutorial1AnimatorArray.Concat(run.Manager.tutorial2AnimatorArray), a => Assert.False(a.GameObject.ActiveSelf));
        var second = run.PlayThrow(backKey);
        Assert.Equal(1, second.FallDialogs);
        Assert.All(second.Bounced, Assert.True); // the fall after the lesson lands on the dolphin
        Assert.All(second.TimeScalesAfterTaps, s => Assert.Equal(1f, s));

        run.Until(() => run.Host.FindFirst<GameManager>() is { pointManager: not null }, "the main scene");
        Assert.DoesNotContain("Tutorial", run.Loaded);
        var main = run.Host.FindFirst<GameManager>()!;
        Assert.Equal(first.Reward + second.Reward, main.pointManager!.OwnPoint);
        Assert.False(LocalCacheManager.Exists(Const.TutorialRewardTag), "the carry-over is taken once");
        Assert.False(LocalCacheManager.Exists(TutorialManager.ShowedTutorialTag));
        Assert.Equal(1, main.fishingRodUpgrade!.Level);
        Assert.Equal(2, GameDataManager.GameData.jumpCount);
        Assert.Equal(1f, run.Host.Time.TimeScale);

        // the main scene coming again (the next throw) does not add the tutorial's points a second time
        TransitionManager.Instance!.LoadScene(GameScenes.Main);
        run.Until(() => run.Host.FindFirst<GameManager>() is { } m && !ReferenceEquals(m, main) && m.pointManager != null, "the reloaded main scene");
        Assert.Equal(first.Reward + second.Reward, run.Host.FindFirst<GameManager>()!.pointManager!.OwnPoint);
    }
}

public class TutorialBackKeyTests
{
    [Fact]
    public void A_back_key_while_the_result_closes_leaves_the_exit_question_working_in_the_next_throw()
    {
        using var run = new TutorialRun(seed: 11);
        run.ThroughTitleAndOpening();
        run.PlayThrow();
        run.Host.Back();   // while the result dialog closes and the tutorial moves on
        run.Host.Step();
        run.Host.Back();
        run.Host.Step();
        run.Until(() => run.Manager is { TutorialType: TutorialType.Tutorial2, State: TutorialGameState.Waiting }, "the second throw");
        Assert.Null(run.Host.FindFirst<ApplicationExitConfirmDialogManager>());
        Assert.False(ApplicationExitConfirmDialogManager.IsOpenOrPending);

        run.Host.Back();
        run.Until(() => run.Host.FindFirst<ApplicationExitConfirmDialogManager>() != null, "the exit question", 3);
    }
}

public class TutorialClipTests
{
    [Fact]
    public void The_first_lesson_s_video_button_plays_the_clip_and_the_next_throw_starts_with_the_multiplied_reward()
    {
        using var run = new TutorialRun(seed: 11);
        run.ThroughTitleAndOpening();
        var first = run.PlayThrow(watchClip: true);
        Assert.True(run.LastRate >= 2);
        run.Until(() => run.Manager is { TutorialType: TutorialType.Tutorial2, State: TutorialGameState.Waiting }, "the second throw");
        Assert.Equal(first.Reward * run.LastRate, run.Manager!.pointManager!.OwnPoint);
        Assert.Equal(1, GameDataManager.GameData.adCount);
        Assert.Equal(1f, run.Host.Time.TimeScale);
    }
}

public class TutorialSceneTests
{
    [Fact]
    public void A_tutorial_scene_left_while_the_gauge_is_frozen_gives_the_game_its_time_back()
    {
        using var run = new TutorialRun(startScene: nameof(GameScenes.Tutorial));
        run.Until(() => run.State == TutorialGameState.Waiting, "the tutorial to wait");
        run.Host.StepSeconds(0.5);
        run.Tap();
        run.Until(() => run.Host.Time.TimeScale == 0f && run.State == TutorialGameState.JumpStandby, "the frozen gauge", 15);
        var frozen = run.Manager;

        TransitionManager.Instance!.LoadScene(GameScenes.Tutorial);
        run.Until(() => run.Manager is { State: TutorialGameState.Waiting } m && !ReferenceEquals(m, frozen), "the scene again");
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.Equal(TutorialType.Tutorial1, run.Manager!.TutorialType);
    }
}
