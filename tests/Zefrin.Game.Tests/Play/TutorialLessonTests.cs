/*
 * Plays the shipped tutorial scene and checks when each lesson is shown, when it goes, and that it
 * does not cover the flight's display. Start chooses the first or second throw through the value
 * cache, and ToFrozenGauge brings the throw to the stopped gauge, from where a test's own tap
 * launches the fish. Positions are compared as screen rectangles from ScreenRects. The second test
 * also goes through the fall dialog and follows the marker that leads to the dolphin.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.World;
using static Zefrin.Game.Tests.Play.ScreenRects;

namespace Zefrin.Game.Tests.Play;

/// <summary>The tutorial scene as it ships: each lesson at its moment, clear of the flight's own feedback.</summary>
public class TutorialLessonTests
{
    private static TutorialRun Start(TutorialType throwType)
    {
        var run = new TutorialRun(startScene: nameof(GameScenes.Tutorial));
        // the throw the scene plays is the one the value cache names when it wakes
        LocalCacheManager.Save(TutorialManager.ShowedTutorialTag, throwType);
        run.Until(() => run.State == TutorialGameState.Waiting, "the tutorial to wait");
        // Guards the set-up: a scene that woke before the value was saved would play another
        // throw, and the lesson checks would then be about the wrong one.
        Assert.Equal(throwType, run.Manager!.TutorialType);
        return run;
    }

    /// <summary>
    /// The text alone is measured, because the lesson's own object may span more of the screen than
    /// its words do.
    /// </summary>
    private static Text LessonText(Animator lesson) => lesson.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;

    private static void ToFrozenGauge(TutorialRun run)
    {
        run.Host.StepSeconds(0.5);
        run.Tap();
        // Both conditions are needed to know that the swing is over. Time then stands still until
        // the test taps.
        run.Until(() => run.Host.Time.TimeScale == 0f && run.Manager!.gaugeEffect!.ActiveSelf, "the frozen gauge", 10);
    }

    [Fact]
    public void The_first_throw_shows_the_gauge_lesson_with_the_gauge_and_the_bounce_lesson_in_flight_clear_of_the_distance()
    {
        using var run = Start(TutorialType.Tutorial1);
        var m = run.Manager!;
        // The first entry belongs to the gauge, the second to the flight; both must be hidden
        // before the cast.
        var gaugeLesson = m.tutorial1AnimatorArray[0];
        var bounceLesson = m.tutorial1AnimatorArray[1];
        Assert.False(gaugeLesson.GameObject.ActiveSelf);
        Assert.False(bounceLesson.GameObject.ActiveSelf);

        ToFrozenGauge(run);
        Assert.True(gaugeLesson.GameObject.ActiveInHierarchy, "the gauge's lesson shows with the gauge");
        Assert.False(bounceLesson.GameObject.ActiveSelf);

        run.Tap();
        // the launch label takes the middle of the screen; the gauge's lesson is gone by then
        run.Until(() => m.jumpText!.GameObject.ActiveInHierarchy, "the launch label", 3);
        // Gives the lesson a moment to finish going, counted from the label's appearance.
        run.Host.StepSeconds(0.4);
        Assert.False(gaugeLesson.GameObject.ActiveSelf);
        run.Until(() => m.flyInfo!.GameObject.ActiveInHierarchy, "the flight display", 5);
        run.Host.Step(2);
        Assert.True(bounceLesson.GameObject.ActiveInHierarchy, "the bounce lesson comes with the flight");
        var display = ScreenRect(m.flyInfo!.Transform.Find("Bar")!.GameObject.GetComponent<Image>()!);
        var distance = ScreenRect(m.flyInfo.flyingDistanceText!);
        // Overlap uses strict comparisons, so rectangles that only share an edge do not count as
        // covering each other.
        Assert.False(Overlap(ScreenRect(LessonText(bounceLesson)), display), "the lesson covers the distance bar");
        Assert.False(Overlap(ScreenRect(LessonText(bounceLesson)), distance), "the lesson covers the distance");
        // The length comes from the manager's constant, so the test follows a change to it; the
        // half second is margin.
        run.Host.StepSeconds(TutorialManager.FlightLessonSeconds + 0.5);
        Assert.False(bounceLesson.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_second_throw_takes_its_lesson_away_before_the_launch_and_shows_the_dolphin_at_the_fall_lesson()
    {
        using var run = Start(TutorialType.Tutorial2);
        var m = run.Manager!;
        var lesson = m.tutorial2AnimatorArray[0];
        Assert.False(lesson.GameObject.ActiveSelf);
        ToFrozenGauge(run);
        Assert.True(lesson.GameObject.ActiveInHierarchy);
        run.Tap();
        run.Until(() => m.jumpText!.GameObject.ActiveInHierarchy, "the launch label", 3);
        run.Host.StepSeconds(0.4);
        Assert.False(lesson.GameObject.ActiveSelf, "the lesson covers the JUST label");

        // Accepting Result as well ends the wait early when a flight finishes without its lesson,
        // and the next check then names the state.
        run.Until(() => run.State is TutorialGameState.WaitingFall or TutorialGameState.Result, "the fall lesson", 60);
        Assert.Equal(TutorialGameState.WaitingFall, run.State);
        run.Until(() => run.FallDialog != null, "the fall dialog", 2);
        run.Host.StepSeconds(1);
        var camera = run.Host.FindFirst<CameraPivot>()!.targetCamera!;
        // The second entry of the second throw's obstacles is the one the fall is meant to hit.
        var dolphin = run.Fish.obstacleArray2[1].Obstacle!.GameObject;
        var pictures = new List<SpriteRenderer>();
        dolphin.GetComponentsInChildren(pictures);
        // the dolphin itself, or the marker that points the way to it from the screen's edge
        var marker = m.fallTargetMarker!;
        Assert.True(marker.GameObject.ActiveInHierarchy, "the lesson's dolphin is marked");
        // One enabled sprite with its centre inside the camera's view is enough to count as
        // visible, and the marker has to come to the same answer.
        bool dolphinInView = pictures.Any(p => p.Enabled && InView(camera, p));
        Assert.Equal(dolphinInView, marker.TargetInView);
        var screen = run.Host.ScreenSize;
        var at = ScreenRect(marker.GameObject.GetComponentInChildren<Image>()!);
        // All four edges are checked, so a marker cut off by the screen's border fails too.
        Assert.True(at.X >= 0 && at.Y >= 0 && at.Z <= screen.X && at.W <= screen.Y, $"the marker {at} stands on the screen");
        if (!dolphinInView)
        {
            // off screen, its arrow turns towards the dolphin (down and ahead of the fish)
            var dir = Vector3.Transform(new Vector3(0f, -1f, 0f), marker.arrow!.LocalRotation);
            // Unturned, the arrow points straight down. A quarter of a half turn anticlockwise, 45
            // degrees, gives about (0.71, −0.71), which is down and to the right.
            Assert.True(dir.X > 0f && dir.Y < 0f, $"the arrow points {dir}");
        }

        // the fall after the lesson lands on the dolphin, and the marker goes
        run.TapOn(TutorialRun.Buttons(run.FallDialog!).Single(b => b.GameObject.Name == "Ok"));
        // Closing the dialog does not start the fall: the gauge comes back and the lesson waits
        // for the tap that follows.
        run.Until(() => run.FallDialog == null && m.gaugeEffect!.ActiveSelf, "the fall dialog to close", 3);
        run.Tap();
        Assert.Equal(TutorialGameState.FreeJumping, run.State);
        // The wait also ends with the flight, so a marker that outlives it fails the check below
        // instead of running into the time limit.
        run.Until(() => !marker.GameObject.ActiveSelf || run.State == TutorialGameState.Result, "the marker to go", 30);
        Assert.False(marker.GameObject.ActiveSelf);
    }
}
