/*
 * Drives the main scene from a tap on the water to the launch and checks the order of states, the
 * waits in between and the launch velocity. The tests share one path: wait for Waiting, tap the
 * scene to cast, let the gauge swing, then stop it at a chosen phase. The played flag in
 * LocalCacheManager decides whether the cast plays in full or is skipped, so the tests follow when
 * it is set and cleared. Two more tests cover taps that must not start a throw and the
 * repeatability of a seeded run.
 */
using System.Numerics;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The first half of a throw in the real main scene: the cast, the gauge and the launch.</summary>
public class MainSceneThrowTests
{
    [Theory]
    [InlineData(0.5f, AngleType.Just)]
    [InlineData(1.5f, AngleType.Just)] // the middle again, on the way back
    [InlineData(0.35f, AngleType.Normal)]
    [InlineData(0.2f, AngleType.Lower)]
    [InlineData(0.85f, AngleType.Higher)]
    public void First_throw_casts_then_the_gauge_stop_launches_the_fish_one_second_later(float phase, AngleType expected)
    {
        // The rod starts at level 2 because a run with all four levels at 1 opens in Tutorial
        // instead of Waiting.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        // Without the flag the cast plays in full; the first tap is what sets it.
        Assert.False(LocalCacheManager.Exists(GameManager.PlayedTag));
        int mark = run.History.Count;

        run.TapScene();
        Assert.Equal(GameState.BeginFishing, run.State);
        Assert.True(LocalCacheManager.Exists(GameManager.PlayedTag));

        // the father's clip events carry the state on: the line in the water, then the bite
        run.UntilState(GameState.JumpStandby, 10);
        // The mark was taken while Waiting was the newest entry, so mark - 1 brings that entry
        // into the list.
        Assert.Equal(new[] { GameState.Waiting, GameState.BeginFishing, GameState.Fishing, GameState.JumpStandby }, run.StatesSince(mark - 1));
        Assert.True(run.Fish.GameObject.ActiveInHierarchy);
        Assert.True(run.Gauge.isStop, "the gauge waits half a second before it swings");
        run.Until(() => !run.Gauge.isStop, "the gauge to swing", 2);
        // The half second is accepted from 0.48 to 0.55, which leaves room for the wait to end on
        // a frame boundary.
        Assert.InRange(run.Host.Time.GameTime - run.EnteredAt(GameState.JumpStandby), 0.5 - 0.02, 0.5 + 0.05);

        run.StopGaugeAt(phase);
        Assert.True(run.Gauge.isStop);
        Assert.Equal(expected, run.Gauge.GetAngleType());
        Assert.Equal(expected == AngleType.Just, run.Gauge.justEffect!.ActiveSelf);
        double stoppedAt = run.EnteredAt(GameState.Jumping);

        // At 0.9 seconds the fish must still be waiting; the next two lines then pin the launch
        // between 0.98 and 1.05 seconds after the stop.
        run.Host.StepSeconds(0.9);
        Assert.Equal(ZefrinState.Waiting, run.Fish.state);
        run.Until(() => run.Fish.state != ZefrinState.Waiting, "the launch", 1);
        Assert.InRange(run.Host.Time.GameTime - stoppedAt, 1.0 - 0.02, 1.0 + 0.05);

        // The expected velocity is worked out apart from the scene: the direction comes from a
        // GaugeSwing at the same phase, the power from the angle type and the rod level, which is
        // the 2 in levels.
        var direction = new GaugeSwing { Gauge = phase }.JumpVector;
        var velocity = direction * GameLogic.BeginJumpPower(expected, 2);
        AssertClose(velocity, run.Fish.Run.prevBounceVector);
        Assert.False(run.Gauge.GameObject.ActiveSelf, "the gauge is put away at the launch");
    }

    [Fact]
    public void The_next_throw_after_a_reload_starts_fast_but_a_return_from_the_background_plays_the_cast_again()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.CastToGauge();

        // the scene comes again (as after a result or a restart): the played flag outlives it
        TransitionManager.Instance!.LoadScene(GameScenes.Main);
        // The cast took the old scene past Waiting, so a manager in Waiting is the new one;
        // pointManager must be set as well before the test goes on.
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && m.pointManager != null, "the reloaded scene", 5);
        run.Host.StepSeconds(0.5);
        int mark = run.History.Count;
        run.TapScene();
        Assert.Equal(GameState.JumpStandby, run.State);
        // This mark comes after the Waiting entry, so a lone JumpStandby proves that BeginFishing
        // and Fishing were left out.
        Assert.Equal(new[] { GameState.JumpStandby }, run.StatesSince(mark));
        run.Until(() => !run.Gauge.isStop, "the gauge to swing", 1);
        run.StopGaugeAt(0.5f);

        // back from the background the flag is gone, so the cast plays in full again
        TransitionManager.Instance!.LoadScene(GameScenes.Main);
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting }, "the reloaded scene", 5);
        run.Host.StepSeconds(0.5);
        // Pausing and resuming stands for the trip to the background, and it is this pair that
        // clears the played flag.
        run.Host.SetPaused(true);
        run.Host.SetPaused(false);
        Assert.False(LocalCacheManager.Exists(GameManager.PlayedTag));
        run.TapScene();
        Assert.Equal(GameState.BeginFishing, run.State);
    }

    public enum Target { Header, PointPanel, Rod, Bait, Daughter, Ship }

    [Theory]
    [InlineData(Target.Header)]
    [InlineData(Target.PointPanel)]
    [InlineData(Target.Rod)]
    [InlineData(Target.Bait)]
    [InlineData(Target.Daughter)]
    [InlineData(Target.Ship)]
    public void A_tap_on_the_header_or_a_panel_starts_no_throw(Target target)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var m = run.Manager;
        Engine.Objects.Component element = target switch
        {
            Target.Header => m.headerAnimator!,
            Target.PointPanel => run.Points.panel!.RectTransform,
            Target.Rod => m.fishingRodUpgrade!,
            Target.Bait => m.baitUpgrade!,
            Target.Daughter => m.daughterUpgrade!,
            _ => m.shipUpgrade!,
        };

        run.TapOn(element);
        run.Host.StepSeconds(1);
        Assert.Equal(GameState.Waiting, run.State);
        Assert.False(LocalCacheManager.Exists(GameManager.PlayedTag));
        Assert.Equal(0, run.Points.OwnPoint); // nothing affordable, nothing bought
        Assert.Equal(new[] { 2, 1, 1, 1 }, run.Upgrades.Select(u => u.Level));

        // The same run still answers a tap on the scene, so the quiet above came from where the
        // tap landed and not from dead input.
        run.TapScene();
        Assert.Equal(GameState.BeginFishing, run.State);
    }

    [Fact]
    public void The_same_seed_and_taps_fly_the_same_distance()
    {
        (float Distance, int Points, Vector3 Position) Fly()
        {
            // The run is disposed before the next Fly starts. Both taps are tied to the clock, at
            // 1.0 and 3.25 seconds, and not to a state, so the two runs receive them at the same
            // moments.
            using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, seed: 7);
            run.Host.Script.TapAt(1.0, MainSceneRun.Scene);
            run.Host.Script.TapAt(3.25, MainSceneRun.Scene);
            run.UntilState(GameState.Result, 90);
            return (run.Manager.worldManager!.FlyingDistance, run.Points.OwnPoint, run.Fish.Transform.Position);
        }

        var first = Fly();
        var second = Fly();
        Assert.True(first.Distance > 0f);
        // The tuples must be equal to the last bit; a tolerance would hide a small drift between
        // the runs.
        Assert.Equal(first, second);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance grows with the expected length: for a velocity of length 20 the two may
        // lie 0.02 apart.
        Assert.True(Vector3.Distance(expected, actual) <= 1e-3f * expected.Length(), $"expected {expected}, got {actual}");
    }
}
