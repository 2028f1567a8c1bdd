/*
 * Drives the real tutorial scene to a chosen state, calls one of the manager's cue handlers
 * directly, and checks that the lesson either moves to the expected state or stays as it was. A
 * second class checks that a press on the header does not cast, while the same kind of press on
 * the sea does. Both work through TutorialRun, whose host advances only when a test steps it, so a
 * state read straight after a call shows that call's effect alone.
 */
using System.Numerics;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The father's clip cues as the real tutorial scene takes them, in every state of its first lesson.</summary>
public class TutorialCueTests
{
    /// <summary>
    /// The test's own names for the three handlers: OnFishing, OnFishingSuccess and OnJumpFailed,
    /// in that order.
    /// </summary>
    public enum Cue { LineInTheWater, Bite, CatchLost }

    /// <summary>Drives the first lesson (waiting on the boat) until <paramref name="state"/>.</summary>
    private static void DriveTo(TutorialRun run, TutorialGameState state)
    {
        // The stages build on each other in lesson order, and each return leaves the run at the
        // state just reached. A state without a return of its own, such as JumpFailed, would be
        // driven on to Result.
        if (state == TutorialGameState.Waiting) return;
        run.Host.StepSeconds(0.5);
        run.Tap();
        if (state == TutorialGameState.BeginFishing) return;
        run.Until(() => run.State == TutorialGameState.Fishing, "the line in the water", 5);
        if (state == TutorialGameState.Fishing) return;
        // JumpStandby begins at the bite, while the gauge still swings. Waiting for the stopped
        // time and the visible gauge reaches the part of that state which needs a tap.
        run.Until(() => run.Host.Time.TimeScale == 0f && run.Manager!.gaugeEffect!.ActiveSelf, "the frozen gauge", 10);
        if (state == TutorialGameState.JumpStandby) return;
        run.Tap();
        if (state == TutorialGameState.Jumping) return;
        run.Until(() => run.State == TutorialGameState.Result, "the end of the flight", 120);
    }

    /// <summary>
    /// In the rows below, null means that the cue is ignored: neither the state nor the time scale
    /// may change.
    /// </summary>
    [Theory]
    [InlineData(TutorialGameState.Waiting, Cue.LineInTheWater, null)]
    [InlineData(TutorialGameState.Waiting, Cue.Bite, null)]
    [InlineData(TutorialGameState.Waiting, Cue.CatchLost, null)]
    [InlineData(TutorialGameState.BeginFishing, Cue.LineInTheWater, TutorialGameState.Fishing)]
    [InlineData(TutorialGameState.BeginFishing, Cue.Bite, null)]
    [InlineData(TutorialGameState.BeginFishing, Cue.CatchLost, TutorialGameState.JumpFailed)]
    [InlineData(TutorialGameState.Fishing, Cue.LineInTheWater, null)]
    [InlineData(TutorialGameState.Fishing, Cue.Bite, TutorialGameState.JumpStandby)]
    [InlineData(TutorialGameState.Fishing, Cue.CatchLost, TutorialGameState.JumpFailed)]
    // the gauge freezes before the father's hold runs out: the frozen catch is never lost
    [InlineData(TutorialGameState.JumpStandby, Cue.LineInTheWater, null)]
    [InlineData(TutorialGameState.JumpStandby, Cue.Bite, null)]
    [InlineData(TutorialGameState.JumpStandby, Cue.CatchLost, null)]
    [InlineData(TutorialGameState.Jumping, Cue.Bite, null)]
    [InlineData(TutorialGameState.Jumping, Cue.CatchLost, null)]
    [InlineData(TutorialGameState.Result, Cue.LineInTheWater, null)]
    [InlineData(TutorialGameState.Result, Cue.CatchLost, null)]
    public void A_cue_of_the_father_s_clip_moves_the_lesson_only_in_the_state_it_belongs_to(TutorialGameState at, Cue cue, TutorialGameState? next)
    {
        using var run = new TutorialRun(startScene: nameof(GameScenes.Tutorial));
        run.Until(() => run.State == TutorialGameState.Waiting, "the tutorial to wait");
        DriveTo(run, at);
        // Separates a drive that went wrong from a cue that did.
        Assert.Equal(at, run.State);
        // Taken before the cue because it differs by state: at the frozen gauge it is 0, and an
        // ignored cue must not set time going again.
        float scale = run.Host.Time.TimeScale;

        var manager = run.Manager!;
        switch (cue)
        {
            case Cue.LineInTheWater: manager.OnFishing(); break;
            case Cue.Bite: manager.OnFishingSuccess(); break;
            default: manager.OnJumpFailed(); break;
        }

        // No frame runs between the cue and this check, so the clip or the flight cannot have
        // moved the state instead.
        Assert.Equal(next ?? at, run.State);
        if (next == null)
        {
            Assert.Equal(scale, run.Host.Time.TimeScale);
            // The states left out here, BeginFishing, Fishing and Jumping, go on by themselves as
            // the clip or the flight runs, so standing still is not expected of them.
            if (at is TutorialGameState.Waiting or TutorialGameState.JumpStandby or TutorialGameState.Result)
            {
                run.Host.StepSeconds(1.5); // nothing else leads out of these states without a tap
                Assert.Equal(at, run.State);
            }
            if (at == TutorialGameState.JumpStandby)
            {
                run.Tap(); // the frozen gauge still waits for its tap
                Assert.Equal(TutorialGameState.Jumping, run.State);
            }
            // The frozen case has just been tapped into Jumping, so both cases now have a flight
            // to finish. It shows that the ignored cue left nothing behind that spoils the throw.
            if (at is TutorialGameState.JumpStandby or TutorialGameState.Jumping)
                run.Until(() => run.State == TutorialGameState.Result, "the flight to end as usual", 120);
            return;
        }
        // Cues that lead to Fishing or JumpStandby are done with the state check; only a lost
        // catch has more to show.
        if (next != TutorialGameState.JumpFailed) return;

        // a lost catch shows its notice and offers the cast again a second later
        Assert.True(manager.jumpFailedText!.ActiveSelf);
        // 1.2 seconds is 72 frames, a small margin over the second the notice takes.
        run.Until(() => run.State == TutorialGameState.Waiting, "the boat to wait again", 1.2);
        Assert.True(manager.guidAnimator!.GameObject.ActiveSelf);
        run.Tap();
        Assert.Equal(TutorialGameState.BeginFishing, run.State);
    }
}

/// <summary>A press on the tutorial scene's own interface is never the lesson's tap.</summary>
public class TutorialTapTests
{
    [Fact]
    public void A_press_on_the_header_does_not_cast_and_the_next_press_on_the_sea_does()
    {
        using var run = new TutorialRun(startScene: nameof(GameScenes.Tutorial));
        run.Until(() => run.State == TutorialGameState.Waiting, "the tutorial to wait");
        run.Host.StepSeconds(0.5);
        var header = run.Manager!.headerAnimator!.GameObject;

        run.Tap(PointOn(run, header));
        run.Host.StepSeconds(0.5);
        Assert.Equal(TutorialGameState.Waiting, run.State);
        // The counter-check: a tap does cast from this state, so the header press was refused for
        // its place and not because taps were dead.
        run.Tap();
        Assert.Equal(TutorialGameState.BeginFishing, run.State);
    }

    /// <summary>A screen point where the interface answers with <paramref name="root"/> or one of its children on top.</summary>
    private static Vector2 PointOn(TutorialRun run, Engine.Objects.GameObject root)
    {
        var hits = new List<Engine.UI.RaycastResult>();
        var size = run.Host.ScreenSize;
        // Tries a grid of points 8 pixels apart from the top of the screen down, so an element
        // smaller than that can be missed.
        for (float y = size.Y - 4; y > 0; y -= 8)
            for (float x = 4; x < size.X; x += 8)
            {
                run.Host.UI.RaycastAll(new Vector2(x, y), hits);
                // Only the topmost hit counts, as it would for a real press. Its parents are
                // followed upwards because the hit may be an image or label inside the element
                // sought.
                for (var go = hits.Count > 0 ? hits[0].GameObject : null; go != null; go = go.Transform.Parent?.GameObject)
                    if (ReferenceEquals(go, root)) return new Vector2(x, y);
            }
        throw new InvalidOperationException($"{root.Name} answers nowhere on the screen.");
    }
}
