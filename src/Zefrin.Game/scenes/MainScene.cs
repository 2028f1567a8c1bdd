using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The main scene: the sea and sky, the boat with the father and his daughter, the fish on the line and the flight
/// rig, the camera; over it the header with the points, the footer with the four upgrades, the tap guide, the angle
/// gauge and the flight's labels. <see cref="GameManager"/> runs it.
/// </summary>
public static partial class MainScene
{
    private const string Back = "Back", Scenery = "Scenery", Front = "Front";

    /// <summary>The sea surface: the fish bounces on the line y = −3 of the world.</summary>
    public const float SeaLevel = -3f;

    /// <summary>Where the fish hangs from the rod tip before the throw.</summary>
    public static readonly Vector3 FishStart = new(1.4f, SeaLevel + 1.1f, 0f);

    public static void Register(GameServices services) =>
        services.Host.Scenes.RegisterInSteps(nameof(GameScenes.Main), scene => BuildInSteps(scene, services));

    /// <summary>Builds the whole scene at once.</summary>
    public static void Build(Scene scene, GameServices gameServices)
    {
        foreach (var _ in BuildInSteps(scene, gameServices)) { }
    }

    /// <summary>
    /// Builds the scene a piece at a time, yielding after each (behind the transition cover the scene manager runs one
    /// piece per frame): the world's tables, the world, the canvas, the managers, the backdrop.
    /// </summary>
    public static IEnumerable<string> BuildInSteps(Scene scene, GameServices gameServices)
    {
        MainStage stage = null!;
        foreach (var step in BuildStage<World.Zefrin>(scene, gameServices, built => stage = built)) yield return step;
        var (_, _, rig, camera, pivotObject, cameraAnimator, fatherAnimator, girlAnimator, splashAnimator, _, powerUp, presentUp, ui) = stage;

        // ---- managers ----
        var points = stage.CountPoints(gameServices);
        var eventSystem = new EventSystem();
        var manager = new GameManager
        {
            eventSystem = eventSystem,
            tutorialObjectArray = ui.TutorialObjects,
            footerAnimator = ui.FooterAnimator,
            headerAnimator = ui.HeaderAnimator,
            guidAnimator = ui.GuideAnimator,
            cameraAnimator = cameraAnimator,
            fatherAnimator = fatherAnimator,
            splashAnimator = splashAnimator,
            girlAnimator = girlAnimator,
            worldManager = rig.WorldManager,
            worldCamera = camera,
            zefrin = rig.Zefrin,
            angleGauge = ui.Gauge,
            flyInfo = ui.FlyInfo,
            settingsButton = ui.Settings,
            missionButton = ui.Mission,
            pauseButton = ui.Pause,
            shareButton = ui.Share,
            jumpText = ui.JumpText,
            fishingRodUpgrade = ui.Upgrades[0],
            baitUpgrade = ui.Upgrades[1],
            daughterUpgrade = ui.Upgrades[2],
            shipUpgrade = ui.Upgrades[3],
            pointManager = points,
            zefrinPowerUpObject = powerUp,
            presentPowerUpObject = presentUp,
            flashEffectObject = ui.Flash,
            missionInfoObject = ui.MissionBadge,
            jumpFailedText = ui.GotAway,
            flightServices = stage.FlightServices,
            ghost = Ghost(scene.Host, stage.Rig),
        };
        var release = stage.FollowThrow(manager.OnFishing, manager.OnFishingSuccess, manager.OnJumpFailed, manager.OnEndJumpText);

        scene.Add(
            // a slow machine draws the next scenes smaller, from what this flight measured
            new GameObject("Managers") { Components = { eventSystem, points, manager, release, new ResolutionAdjustment { resolution = scene.Host.RenderResolution } } },
            pivotObject, rig.World, ui.Root);
        yield return Steps.Managers;
        // the areas' parallax layers with the sea, the sky by height, the trail, splashes and touch ripples
        WorldBackdrop.Attach(scene, rig, camera);
        yield return Steps.Backdrop;
    }

    /// <summary>The names of the pieces the main scene and the tutorial are built in, in their order.</summary>
    public static class Steps
    {
        public const string Tables = "tables", World = "world", Ui = "ui", Managers = "managers", Backdrop = "backdrop";
    }

    /// <summary>What the main scene and the tutorial share: the flight rig, camera, boat, father, daughter and the UI.</summary>
    internal sealed record MainStage(
        GameHost Host, GameFlightServices FlightServices, FlightRig Rig, Camera Camera, GameObject PivotObject, Animator CameraAnimator,
        Animator FatherAnimator, Animator GirlAnimator, Animator SplashAnimator, FishingLine FishingLine, GameObject PowerUp,
        GameObject PresentUp, MainUi Ui)
    {
        /// <summary>The points in the header; the flight pays its coins and bonuses into them, and the upgrade panels their prices.</summary>
        public PointManager CountPoints(GameServices gameServices)
        {
            var points = new PointManager
            {
                panel = Ui.PointPanel, pointText = Ui.PointText, bonusAnimator = Ui.BonusPopup, bonusText = Ui.BonusText,
                pointTextFormat = gameServices.Play.Word(PointManager.PointTextFormatId),
            };
            FlightServices.pointManager = points;
            foreach (var upgrade in Ui.Upgrades) upgrade.pointManager = points;
            return points;
        }

        /// <summary>
        /// Hands the father's cues (the line in the water, the bite, the catch that got away) and the end of the launch
        /// label to the scene's manager; the returned component snaps the line free at the launch.
        /// </summary>
        public LineRelease FollowThrow(Action onFishing, Action onFishingSuccess, Action onJumpFailed, Action onEndJumpText)
        {
            FatherAnimator.Events[Play.FatherAnimator.OnFishing] = _ => onFishing();
            FatherAnimator.Events[Play.FatherAnimator.OnFishingSuccess] = _ => onFishingSuccess();
            FatherAnimator.Events[Play.FatherAnimator.OnJumpFailed] = _ => onJumpFailed();
            Ui.JumpTextAnimator.Events[Play.JumpTextAnimator.OnEndJumpText] = _ =>
            {
                onEndJumpText();
                Ui.JumpText.GameObject.SetActive(false);
                Rig.WorldManager.OnShowFlyInfo();
            };
            return new LineRelease { fish = Rig.Zefrin, line = FishingLine, father = FatherAnimator };
        }
    }

    /// <summary>The boat on the sea of the throw: the father stands right of the hull's middle, the daughter at the stern.</summary>
    internal static readonly FamilyBoat.Look OnTheSea = new(
        Position: new Vector3(-1.85f, SeaLevel, 0f), Father: new Vector3(0.35f, 0.28f, 0f), Daughter: new Vector3(-0.80f, 0.34f, 0f),
        Layer: Scenery, Order: 10);

    /// <summary>
    /// Builds the stage detached, yielding after each piece, and hands it to <paramref name="built"/> before the last
    /// yield (the caller adds its managers and puts the objects in the scene).
    /// </summary>
    internal static IEnumerable<string> BuildStage<TZefrin>(Scene scene, GameServices gameServices, Action<MainStage> built)
        where TZefrin : World.Zefrin, new()
    {
        var host = scene.Host;
        host.SortingLayers.Define("Default", Back, Scenery, ObstacleTemplates.SortingLayer, Front);
        var art = host.Resources;
        Sprite? S(string path) => art.Exists(path, "svg") ? art.LoadSprite(path) : null;

        var flightServices = WireFlightServices(gameServices);
        var tables = WorldTables.FromSpreadsheet(gameServices.Data.Tables);
        yield return Steps.Tables;

        var rig = FlightRig.Create<TZefrin>(host, tables, flightServices, FishStart);
        rig.World.AddComponent(new FlightSounds { fish = rig.Zefrin });
        var view = BuildCamera(rig);
        var (home, family, fishingLine, splashAnimator, powerUp, presentUp) = BuildHome(S, rig);
        DressFish(S, rig, view);
        rig.World.Children.Add(home);
        yield return Steps.World;

        var ui = BuildUi(gameServices, S, tables.Areas);
        rig.Zefrin.comboText = ui.Combo;
        rig.WorldManager.flyInfo = ui.FlyInfo;
        ui.FlyInfo.flightServices = flightServices;
        rig.World.Children.Add(RecordFlag(S, rig, ui));

        built(new MainStage(host, flightServices, rig, view.Camera, view.Pivot, view.Animator, family.FatherAnimator!, family.DaughterAnimator!,
            splashAnimator, fishingLine, powerUp, presentUp, ui));
        yield return Steps.Ui;
    }

    /// <summary>How the flight reaches the game's sounds and the vibration.</summary>
    private static GameFlightServices WireFlightServices(GameServices gameServices)
    {
        var play = gameServices.Play;
        return new GameFlightServices
        {
            playSE = name => play.PlaySE(SoundPaths.Of(name, SoundType.SE)),
            playSELoop = path => gameServices.Sound.StartSELoop(path),
            stopSELoop = path => gameServices.Sound.StopSELoop(path),
            // the same line asked for again while it sounds starts over instead of doubling
            playVoice = path => play.PlayVoice(path, 1),
            vibrate = pulse => play.Vibrate(pulse),
        };
    }

    private sealed record CameraView(Camera Camera, GameObject Pivot, Animator Animator, CameraPivot CameraPivot, Animator ZoomAnimator);

    /// <summary>The camera rig: the pivot the framings move, following the fish's height, with the zoom of the fish's scale beside it.</summary>
    private static CameraView BuildCamera(FlightRig rig)
    {
        var camera = new Camera { OrthographicSize = 6.67f, BackgroundColor = Color.Hex("#8FD6F0"), Depth = 0 };
        var cameraPivot = new CameraPivot { targetCamera = camera };
        var cameraAnimator = new Animator(MainAnimations.Camera());
        var zoom = new CameraZoom();
        var zoomAnimator = new Animator(MainAnimations.CameraZoom());
        var pivot = new GameObject("CameraPivot")
        {
            Components = { cameraPivot, cameraAnimator },
            Children =
            {
                new GameObject("Follow")
                {
                    Components = { new FollowHeight { target = rig.Fish.Transform, pivot = cameraPivot } },
                    Children = { new GameObject("Camera") { Components = { camera } } },
                },
                new GameObject("Zoom") { Components = { zoom, zoomAnimator } },
            },
        };
        cameraPivot.animator = cameraAnimator;
        cameraPivot.zoom = zoom;
        return new CameraView(camera, pivot, cameraAnimator, cameraPivot, zoomAnimator);
    }

    /// <summary>
    /// Home: the boat with the father and the daughter, the line from the rod tip to the fish with its bobber, the
    /// splash of the throw and the bursts of the upgrades.
    /// </summary>
    private static (GameObject Home, Family Family, FishingLine Line, Animator Splash, GameObject PowerUp, GameObject PresentUp) BuildHome(
        Func<string, Sprite?> sprite, FlightRig rig)
    {
        var family = FamilyBoat.Build(sprite, OnTheSea);
        // only the hull rides the waves; the family stands still on it
        family.Hull.AddComponent(new Bob { amplitude = 0.06f, period = 2.4f });
        var lineRenderer = new LineRenderer
        {
            StartWidth = 0.035f, EndWidth = 0.035f, StartColor = Color.Hex("#F4FBFF"), EndColor = Color.Hex("#DDEEF7"),
            SortingLayer = Scenery, SortingOrder = OnTheSea.LineOrder,
        };
        var bobber = Picture(sprite("Art/Characters/Props/Bobber"), "Bobber", new Vector3(1.5f, SeaLevel + 0.05f, 0f), Scenery, 9);
        var fishingLine = new FishingLine { tip = family.RodTip, fish = rig.Fish.Transform, bobber = bobber.Transform, line = lineRenderer };
        family.Father.Children.Add(new GameObject("Line") { Components = { lineRenderer, fishingLine } });

        var splashAnimator = new Animator(MainAnimations.Splash());
        var splash = Picture(sprite("Art/Effects/Splash"), "Splash", new Vector3(FishStart.X, SeaLevel - 0.1f, 0f), Front, 40, active: false);
        splash.AddComponent(splashAnimator);

        // upgrade effects: a burst over the father (rod, bait, daughter) or the boat (ship), restarted on each level
        GameObject Burst(string name, string path, Vector3 position, float scale) => new GameObject(name)
        {
            Transform = { LocalPosition = position },
            Components = { new SpriteRenderer { Sprite = sprite(path), SortingLayer = Front, SortingOrder = 60 }, new SpriteBurst { lifetime = 0.7f, startScale = 0.3f * scale, endScale = 1.2f * scale } },
        }.Hidden();
        var powerUp = Burst("PowerUpEffect", "Art/Effects/StarBurst", new Vector3(-1.3f, SeaLevel + 1.9f, 0f), 1.2f);
        var presentUp = Burst("ShipUpEffect", "Art/Effects/StarBurst", new Vector3(-1.85f, SeaLevel + 0.6f, 0f), 1.8f);
        var home = new GameObject("Home") { Children = { family.Boat, bobber, splash, powerUp, presentUp } };
        return (home, family, fishingLine, splashAnimator, powerUp, presentUp);
    }

    /// <summary>
    /// The fish's looks: it wiggles on the line before the throw, the daughter flies along on its back, and where the
    /// flight came to rest it takes its rest pose with her.
    /// </summary>
    private static void DressFish(Func<string, Sprite?> sprite, FlightRig rig, CameraView view)
    {
        var fishPoses = MainAnimations.FishPoses.Select(p => sprite("Art/Characters/Fish/" + p)).ToArray();
        var fishAnimator = new Animator(MainAnimations.Fish(fishPoses));
        rig.Fish.AddComponent(fishAnimator);
        rig.Zefrin.animator = new AnimatorAdapter(fishAnimator);
        rig.Zefrin.scaleAnimator = new AnimatorAdapter(view.ZoomAnimator);
        rig.Zefrin.cameraPivot = view.CameraPivot;
        var riderAnimator = new Animator(MainAnimations.Rider());
        rig.Zefrin.girlObject!.AddComponent(riderAnimator);
        rig.Zefrin.girlAnimator = new AnimatorAdapter(riderAnimator);
        rig.Zefrin.girlObject.AddComponent(new RiderUnderWater { fish = rig.Zefrin, rider = riderAnimator });
        rig.Zefrin.resultSeaTransform = RestPose(sprite, rig, "RestAtSea", "Zefrin_Tired", "Daughter_RideNormal", -8f, 0.08f);
        rig.Zefrin.resultLandTransform = RestPose(sprite, rig, "RestOnLand", "Zefrin_Tired", "Daughter_RideLower", 12f, 0f);
        rig.Zefrin.resultLandmarkTransform = RestPose(sprite, rig, "RestOnLandmark", "Zefrin_Ride", "Daughter_RideJust", 0f, 0.04f);
        rig.Fish.SetActive(false);
    }

    /// <summary>Where the flight came to rest: the fish takes its rest pose there with the daughter on its back.</summary>
    private static GameObject RestPose(Func<string, Sprite?> sprite, FlightRig rig, string name, string fish, string girlPose, float tilt, float bob)
    {
        var go = new GameObject(name)
        {
            Children =
            {
                new GameObject("Fish")
                {
                    Transform = { LocalPosition = new Vector3(0f, 0.4f, 0f), LocalRotation = MathUtil.RotationZ(tilt) },
                    Components = { new SpriteRenderer { Sprite = sprite("Art/Characters/Fish/" + fish), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 10 } },
                    Children =
                    {
                        new GameObject("Daughter")
                        {
                            Transform = { LocalPosition = new Vector3(0f, 0.45f, 0f) },
                            Components = { new SpriteRenderer { Sprite = sprite("Art/Characters/Daughter/" + girlPose), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 11 } },
                        },
                    },
                },
            },
        };
        if (bob > 0f) go.Children.First().AddComponent(new Bob { amplitude = bob, period = 1.8f });
        go.SetActive(false);
        rig.World.Children.Add(go);
        return go;
    }

    /// <summary>The ghost of the best throw: a translucent fish over the flight, and the small marker of where the best ended.</summary>
    private static GhostFish Ghost(GameHost host, FlightRig rig)
    {
        var art = host.Resources;
        var marker = new GameObject("GhostMarker")
        {
            Components = { new SpriteRenderer { Sprite = art.LoadSprite("Art/Effects/GhostMarker"), SortingLayer = Scenery, SortingOrder = 6 } },
        }.Hidden();
        var body = new SpriteRenderer
        {
            Sprite = art.LoadSprite("Art/Characters/Fish/Zefrin_Fly"), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 8,
            Color = new Color(0.8f, 0.95f, 1f, 0.55f),
        };
        var ghost = new GhostFish { fish = rig.Zefrin, world = rig.WorldManager, body = body, marker = marker, seaLevel = SeaLevel };
        rig.World.Children.Add(new GameObject("Ghost") { Components = { body, ghost } });
        rig.World.Children.Add(marker);
        return ghost;
    }

    /// <summary>The best distance: a flag on the sea where the record stands, and the moment it is passed.</summary>
    private static GameObject RecordFlag(Func<string, Sprite?> sprite, FlightRig rig, MainUi ui)
    {
        var flag = new GameObject("MaxFlyDistanceFlag")
        {
            Transform = { LocalPosition = new Vector3(0f, SeaLevel, 0f) },
            Components = { new SpriteRenderer { Sprite = sprite("Art/Effects/RecordFlag"), SortingLayer = Scenery, SortingOrder = 5 } },
        }.Hidden();
        rig.WorldManager.maxFlyDistanceFlag = flag;
        rig.WorldManager.newRecordObject = ui.NewRecord;
        rig.WorldManager.flashEffectObject = ui.Flash;
        return flag;
    }

    private static GameObject Picture(Sprite? sprite, string name, Vector3 position, string layer, int order, bool active = true)
    {
        var go = new GameObject(name)
        {
            Transform = { LocalPosition = position },
            Components = { new SpriteRenderer { Sprite = sprite, SortingLayer = layer, SortingOrder = order } },
        };
        go.SetActive(active);
        return go;
    }
}
