using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;
using static Zefrin.Game.Scenes.UiBuilder;
using static Zefrin.Game.Scenes.MainAnimations;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The tutorial scene: the main scene's stage (sea, boat, father, daughter, camera, gauge, header, flight display)
/// with the tutorial's fish, the lesson obstacles of both throws waiting out of play until the fish places them,
/// and over it the lesson bubbles and the tap hint of the frozen moments. <see cref="TutorialManager"/> runs it.
/// </summary>
public static class TutorialScene
{
    /// <summary>The seconds of the scripted swings: the needle comes to rest in the middle of the Just zone.</summary>
    public const float FirstGaugeTime = 2.5f, SecondGaugeTime = 1.5f;

    public static void Register(GameServices services) =>
        services.Host.Scenes.RegisterInSteps(nameof(GameScenes.Tutorial), scene => BuildInSteps(scene, services));

    /// <summary>Builds the whole scene at once.</summary>
    public static void Build(Scene scene, GameServices gameServices)
    {
        foreach (var _ in BuildInSteps(scene, gameServices)) { }
    }

    /// <summary>Builds the scene in the main scene's pieces, yielding after each (see <see cref="MainScene.BuildInSteps"/>).</summary>
    public static IEnumerable<string> BuildInSteps(Scene scene, GameServices gameServices)
    {
        MainScene.MainStage stage = null!;
        foreach (var step in MainScene.BuildStage<TutorialZefrin>(scene, gameServices, built => stage = built)) yield return step;
        var (host, _, rig, camera, pivotObject, cameraAnimator, fatherAnimator, girlAnimator, splashAnimator, _, _, _, ui) = stage;
        var fish = (TutorialZefrin)rig.Zefrin;
        // The upgrades wait for the main scene.
        ui.FooterAnimator.GameObject.SetActive(false);
        PlaceLessonObstacles(host, rig, fish);
        var lessons = BuildLessons(gameServices);
        var (markerCanvas, targetMarker) = BuildFallTargetMarker(host, camera, fish.obstacleArray2[1].Obstacle!);

        // ---- managers ----
        var points = stage.CountPoints(gameServices);
        var eventSystem = new EventSystem();
        var manager = new TutorialManager
        {
            firstGaugeTime = FirstGaugeTime,
            secondGaugeTime = SecondGaugeTime,
            eventSystem = eventSystem,
            headerAnimator = ui.HeaderAnimator,
            guidAnimator = ui.GuideAnimator,
            worldManager = rig.WorldManager,
            cameraAnimator = cameraAnimator,
            fatherAnimator = fatherAnimator,
            splashAnimator = splashAnimator,
            girlAnimator = girlAnimator,
            zefrin = fish,
            gaugeEffect = lessons.Hint,
            tutorial1AnimatorArray = new[] { lessons.GaugeLesson, lessons.BounceLesson },
            tutorial2AnimatorArray = new[] { lessons.FallLesson },
            tutorialFallTextAnimator = lessons.TapToDive,
            flyInfo = ui.FlyInfo,
            angleGauge = ui.Gauge,
            jumpText = ui.JumpText,
            flashEffectObject = ui.Flash,
            pointManager = points,
            fallTargetMarker = targetMarker,
            jumpFailedText = ui.GotAway,
        };
        var release = stage.FollowThrow(manager.OnFishing, manager.OnFishingSuccess, manager.OnJumpFailed, manager.OnEndJumpText);

        scene.Add(
            // a slow machine draws the next scenes smaller, from what this flight measured
            new GameObject("Managers") { Components = { eventSystem, points, manager, release, new ResolutionAdjustment { resolution = scene.Host.RenderResolution } } },
            pivotObject, rig.World, ui.Root, lessons.Canvas, markerCanvas);
        yield return MainScene.Steps.Managers;
        WorldBackdrop.Attach(scene, rig, camera);
        yield return MainScene.Steps.Backdrop;
    }

    /// <summary>The lesson obstacles of both throws wait switched off; the fish moves each one to where it will come down and shows it.</summary>
    private static void PlaceLessonObstacles(GameHost host, FlightRig rig, TutorialZefrin fish)
    {
        TutorialObstacleData Obstacle(string path, float y, float offsetX)
        {
            var go = host.Templates.Build(path) ?? throw new InvalidOperationException($"No obstacle template {path}.");
            go.Transform.LocalPosition = new Vector3(0f, y, 0f);
            go.SetActive(false);
            rig.World.Children.Add(go);
            return new TutorialObstacleData { obstacle = go.Transform, offsetX = offsetX };
        }
        fish.obstacleArray1 = new[]
        {
            Obstacle("Obstacles/Seagull", 0f, 0f),
            Obstacle("Obstacles/Dolphin", 0f, 1f),
            Obstacle("Obstacles/Seagull", 0.5f, 0f),
        };
        fish.obstacleArray2 = new[]
        {
            Obstacle("Obstacles/Seagull", 0f, 0f),
            // well before the natural landing, so the lesson comes while the fish is still high
            Obstacle("Obstacles/Dolphin", 0f, -20f),
        };
    }

    /// <summary>The lessons' canvas and the animators the tutorial's manager plays.</summary>
    private sealed record Lessons(GameObject Canvas, Animator GaugeLesson, Animator BounceLesson, Animator FallLesson, Animator TapToDive, GameObject Hint);

    /// <summary>The lesson bubbles and the tap hint of the frozen moments.</summary>
    private static Lessons BuildLessons(GameServices services)
    {
        var host = services.Host;
        GameObject Bubble(string name, int wordId, Vector2 anchor, Vector2 position, Vector2 size, out Animator animator)
        {
            var text = Word(services, wordId, 34, Palette.Navy);
            text.Wrap = true;
            text.BestFit = true; text.MinSize = 22f; text.MaxSize = 34f;
            animator = new Animator(LessonText()) { UpdateMode = AnimatorUpdateMode.UnscaledTime };
            var go = At(name, anchor, position, size, Picture(host, "Art/UI/Bubble", sliced: true), animator);
            // the lower border holds the tail: the text sits above it
            go.Children.Add(At("Text", new Vector2(0.5f, 0.5f), new Vector2(0, 14), size - new Vector2(50, 64), text));
            go.SetActive(false);
            return go;
        }
        // the lesson of the throw over the gauge, the second line low over the sea, where the upgrades stand later
        var gaugeLesson = Bubble("GaugeLesson", TutorialWords.GaugeLessonId, new Vector2(0.5f, 1f), new Vector2(40, -250), new Vector2(540, 160), out var gaugeLessonAnimator);
        var bounceLesson = Bubble("BounceLesson", TutorialWords.BounceLessonId, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(560, 160), out var bounceLessonAnimator);
        var fallLesson = Bubble("FallLesson", TutorialWords.FallLessonId, new Vector2(0.5f, 1f), new Vector2(40, -250), new Vector2(540, 160), out var fallLessonAnimator);
        var fallText = Bubble("TapToDive", TutorialWords.TapToDiveId, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(460, 130), out var fallTextAnimator);
        var hint = TapHint(services);
        return new Lessons(Canvas("TutorialCanvas", 20, gaugeLesson, bounceLesson, fallLesson, fallText, hint),
            gaugeLessonAnimator, bounceLessonAnimator, fallLessonAnimator, fallTextAnimator, hint);
    }

    /// <summary>The tap hint of the frozen moments: it pulses on the unscaled clock while the game stands still.</summary>
    private static GameObject TapHint(GameServices services)
    {
        var host = services.Host;
        var tapNow = Word(services, TutorialWords.TapNowId, 52, Color.White);
        tapNow.OutlineColor = Palette.Navy;
        tapNow.OutlineWidth = 5f;
        tapNow.BestFit = true; tapNow.MinSize = 30f; tapNow.MaxSize = 52f;
        return At("GaugeEffect", new Vector2(0.5f, 0.5f), new Vector2(120, -40), new Vector2(300, 300),
            new Animator(TapHint()) { UpdateMode = AnimatorUpdateMode.UnscaledTime }).With(
            At("Ring", new Vector2(0.32f, 0.7f), Vector2.Zero, new Vector2(120, 120), Picture(host, "Art/Tutorial/TapRing")),
            At("Hand", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(140, 180), Picture(host, "Art/Tutorial/TapHand")),
            // the hint stands right of centre: the words lean left to stay on screen, and low enough to clear the boat
            At("Label", new Vector2(0.5f, 0f), new Vector2(-70, -82), new Vector2(440, 76), tapNow)).Hidden();
    }

    /// <summary>
    /// The fall lesson's dolphin: a marker over it, or at the screen's edge on the way to it while it lies off screen;
    /// above the lesson's dialog, so the player sees what "dive onto the dolphin" means.
    /// </summary>
    private static (GameObject Canvas, FallTargetMarker Marker) BuildFallTargetMarker(GameHost host, Camera camera, Transform dolphin)
    {
        var targetArrow = At("Arrow", new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(72, 88), Picture(host, "Art/Tutorial/Arrow_Down"));
        var targetMarker = new FallTargetMarker { view = camera, target = dolphin, arrow = targetArrow.RectTransform };
        var marker = At("FallTarget", Vector2.Zero, Vector2.Zero, new Vector2(150, 190), targetMarker).With(
            At("Badge", new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(124, 124), Picture(host, "Art/UI/Button_Round")).With(
                At("Dolphin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 80), Picture(host, "Art/Obstacles/Dolphin"))),
            targetArrow).Hidden();
        marker.RectTransform.Pivot = new Vector2(0.5f, 0f);
        return (Canvas("TutorialMarkerCanvas", 1100, marker), targetMarker);
    }

    /// <summary>A lesson bubble: pops in and bobs; the trigger "Hide" shrinks it away and switches it off.</summary>
    internal static AnimatorController LessonText()
    {
        var c = new AnimatorController().Trigger(LessonAnimator.Hide);
        var l = c.AddLayer();
        var show = l.AddState("Show", new AnimationClip("Show").Scale("", Keys((0f, 0.2f), (0.2f, 1.1f), (0.32f, 1f))));
        var idle = l.AddState("Idle", new AnimationClip("Idle") { Loop = true }.Scale("", Keys((0f, 1f), (0.6f, 1.04f), (1.2f, 1f))));
        var hide = l.AddState("Hide", new AnimationClip("Hide").Scale("", Keys((0f, 1f), (0.25f, 0f))).Active("", Keys((0f, 1f), (0.24f, 1f), (0.25f, 0f))));
        l.DefaultState = show;
        show.AddTransition(idle).AfterExitTime();
        show.AddTransition(hide).If(LessonAnimator.Hide);
        idle.AddTransition(hide).If(LessonAnimator.Hide);
        return c;
    }

    /// <summary>The tap hint: the hand presses and the ring spreads, again and again.</summary>
    private static AnimatorController TapHint()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Pulse", new AnimationClip("Pulse") { Loop = true }
            .PositionY("Hand", Keys((0f, -40f), (0.3f, -58f), (0.45f, -58f), (0.8f, -40f)))
            .Scale("Ring", Keys((0f, 0.6f), (0.4f, 0.6f), (0.8f, 1.3f)))
            .Alpha("Ring", Keys((0f, 0f), (0.4f, 0.9f), (0.8f, 0f)))
            .Scale("Label", Keys((0f, 1f), (0.4f, 1.08f), (0.8f, 1f))));
        return c;
    }
}

