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
public static class MainScene
{
    private const string Back = "Back", Scenery = "Scenery", Front = "Front";

    /// <summary>The sea surface: the fish bounces on the line y = −3 of the world.</summary>
    public const float SeaLevel = -3f;

    /// <summary>Where the fish hangs from the rod tip before the throw.</summary>
    public static readonly Vector3 FishStart = new(1.4f, SeaLevel + 1.1f, 0f);

    public static void Register(GameHost host) => host.Scenes.Register(nameof(GameScenes.Main), Build);

    public static void Build(Scene scene)
    {
        var (_, services, rig, camera, pivotObject, cameraAnimator, fatherAnimator, girlAnimator, splashAnimator, fishingLine, powerUp, presentUp, ui)
            = BuildStage<World.Zefrin>(scene);

        // ---- managers ----
        var points = new PointManager
        {
            panel = ui.PointPanel, pointText = ui.PointText, bonusAnimator = ui.BonusPopup, bonusText = ui.BonusText,
            pointTextFormat = PlayServices.Word(PointManager.PointTextFormatId),
        };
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
            flightServices = services,
        };
        services.pointManager = points;
        fatherAnimator.Events[FatherAnimator.OnFishing] = _ => manager.OnFishing();
        fatherAnimator.Events[FatherAnimator.OnFishingSuccess] = _ => manager.OnFishingSuccess();
        fatherAnimator.Events[FatherAnimator.OnJumpFailed] = _ => manager.OnJumpFailed();
        ui.JumpTextAnimator.Events[Play.JumpTextAnimator.OnEndJumpText] = _ =>
        {
            manager.OnEndJumpText();
            ui.JumpText.GameObject.SetActive(false);
            rig.WorldManager.OnShowFlyInfo();
        };
        // the line snaps free at the launch
        var release = new LineRelease { fish = rig.Zefrin, line = fishingLine, father = fatherAnimator };

        scene.Add(
            new GameObject("Managers") { Components = { eventSystem, points, manager, release } },
            pivotObject, rig.World, ui.Root);
        // the areas' parallax layers with the sea, the sky by height, the trail, splashes and touch ripples
        WorldBackdrop.Attach(scene, rig, camera);
    }

    /// <summary>What the main scene and the tutorial share: the flight rig, camera, boat, father, daughter and the UI.</summary>
    internal sealed record MainStage(
        GameHost Host, GameFlightServices Services, FlightRig Rig, Camera Camera, GameObject PivotObject, Animator CameraAnimator,
        Animator FatherAnimator, Animator GirlAnimator, Animator SplashAnimator, FishingLine FishingLine, GameObject PowerUp,
        GameObject PresentUp, MainUi Ui);

    /// <summary>Builds the stage detached (the caller adds its managers and puts the objects in the scene).</summary>
    internal static MainStage BuildStage<TZefrin>(Scene scene) where TZefrin : World.Zefrin, new()
    {
        var host = scene.Host;
        host.SortingLayers.Define("Default", Back, Scenery, ObstacleTemplates.SortingLayer, Front);
        var art = host.Resources;
        Sprite? S(string path) => art.Exists(path, "svg") ? art.LoadSprite(path) : null;

        var services = new GameFlightServices
        {
            playSE = name => PlayServices.PlaySE(name.Contains('/') ? name : "Sounds/SE/" + name),
            playSELoop = path => { if (SoundManager.ExistsInstance) SoundManager.Instance!.PlaySELoop(path, 1f, 1f); },
            stopSELoop = path => { if (SoundManager.ExistsInstance) SoundManager.Instance!.StopSELoop(path); },
            // the same line asked for again while it sounds starts over instead of doubling
            playVoice = path => PlayServices.PlayVoice(path, 1),
            vibrate = pulse => PlayServices.Vibrate(pulse),
        };
        var tables = WorldTables.FromSpreadsheet(SpreadsheetDataManager.Instance);
        var rig = FlightRig.Create<TZefrin>(host, tables, services, FishStart);
        rig.World.AddComponent(new FlightSounds { fish = rig.Zefrin });

        // ---- camera ----
        var camera = new Camera { OrthographicSize = 6.67f, BackgroundColor = Color.Hex("#8FD6F0"), Depth = 0 };
        var cameraObject = new GameObject("Camera") { Components = { camera } };
        var cameraPivot = new CameraPivot { targetCamera = camera };
        var cameraAnimator = new Animator(MainAnimations.Camera());
        var follow = new GameObject("Follow") { Components = { new FollowHeight { target = rig.Fish.Transform, pivot = cameraPivot } }, Children = { cameraObject } };
        var pivotObject = new GameObject("CameraPivot") { Components = { cameraPivot, cameraAnimator }, Children = { follow } };
        cameraPivot.animator = cameraAnimator;
        var zoom = new CameraZoom();
        var zoomAnimator = new Animator(MainAnimations.CameraZoom());
        pivotObject.Children.Add(new GameObject("Zoom") { Components = { zoom, zoomAnimator } });
        cameraPivot.zoom = zoom;

        // ---- the boat, the father and the daughter ----
        var fatherAnimator = new Animator(MainAnimations.Father());
        var father = new GameObject("Father") { Transform = { LocalPosition = new Vector3(-1.5f, SeaLevel + 0.28f, 0f) }, Components = { fatherAnimator, new AnimationEventReceiver() } };
        foreach (var pose in MainAnimations.FatherPoses)
            father.Children.Add(Picture(S("Art/Characters/Father/Father_" + pose), pose, Vector3.Zero, Scenery, 10, active: pose == "Idle"));
        var tip = new GameObject("Tip") { Transform = { LocalPosition = new Vector3(3.14f, -0.30f, 0f) } };
        var rodArm = Picture(S("Art/Characters/Father/Father_RodArm"), "RodArm", new Vector3(0.18f, 1.78f, 0f), Scenery, 12);
        rodArm.Children.Add(tip);
        var rodArmBent = Picture(S("Art/Characters/Father/Father_RodArm_Bent"), "RodArmBent", new Vector3(0.18f, 1.78f, 0f), Scenery, 12, active: false);
        father.Children.Add(rodArm);
        father.Children.Add(rodArmBent);
        var lineRenderer = new LineRenderer { StartWidth = 0.035f, EndWidth = 0.035f, StartColor = Color.Hex("#F4FBFF"), EndColor = Color.Hex("#DDEEF7"), SortingLayer = Scenery, SortingOrder = 11 };
        var bobber = Picture(S("Art/Characters/Props/Bobber"), "Bobber", new Vector3(1.5f, SeaLevel + 0.05f, 0f), Scenery, 9);
        var fishingLine = new FishingLine { tip = tip.Transform, fish = rig.Fish.Transform, bobber = bobber.Transform, line = lineRenderer };
        var line = new GameObject("Line") { Components = { lineRenderer, fishingLine } };
        father.Children.Add(line);

        var girlAnimator = new Animator(MainAnimations.Girl());
        var girl = new GameObject("Daughter") { Transform = { LocalPosition = new Vector3(-2.65f, SeaLevel + 0.34f, 0f) }, Components = { girlAnimator, new AnimationEventReceiver() } };
        foreach (var pose in MainAnimations.GirlPoses)
            girl.Children.Add(Picture(S("Art/Characters/Daughter/Daughter_" + pose), pose, Vector3.Zero, Scenery, 14, active: pose == "Idle"));
        girl.Children.Add(Picture(S("Art/Characters/Daughter/Daughter_Zzz"), "Zzz", new Vector3(0.3f, 0.9f, 0f), Scenery, 15, active: false));

        var boat = new GameObject("Boat")
        {
            Transform = { LocalPosition = new Vector3(-1.85f, SeaLevel, 0f) },
            Components = { new SpriteRenderer { Sprite = S("Art/Characters/Boat/Boat"), SortingLayer = Scenery, SortingOrder = 13 }, new Bob { amplitude = 0.06f, period = 2.4f } },
        };
        var splashAnimator = new Animator(MainAnimations.Splash());
        var splash = Picture(S("Art/Effects/Splash"), "Splash", new Vector3(FishStart.X, SeaLevel - 0.1f, 0f), Front, 40, active: false);
        splash.AddComponent(splashAnimator);

        // the fish wiggles on the line before the throw
        var fishPoses = MainAnimations.FishPoses.Select(p => S("Art/Characters/Fish/" + p)).ToArray();
        var fishAnimator = new Animator(MainAnimations.Fish(fishPoses));
        rig.Fish.AddComponent(fishAnimator);
        rig.Zefrin.animator = new AnimatorAdapter(fishAnimator);
        rig.Zefrin.scaleAnimator = new AnimatorAdapter(zoomAnimator);
        rig.Zefrin.cameraPivot = cameraPivot;
        // the daughter flying along on the fish's back
        var riderAnimator = new Animator(MainAnimations.Rider());
        rig.Zefrin.girlObject!.AddComponent(riderAnimator);
        rig.Zefrin.girlAnimator = new AnimatorAdapter(riderAnimator);
        rig.Zefrin.girlObject.AddComponent(new RiderUnderWater { fish = rig.Zefrin, rider = riderAnimator });
        // Where the flight came to rest: the fish takes its rest pose there with the daughter on its back.
        GameObject Rest(string name, string fish, string girlPose, float tilt, float bob)
        {
            var go = new GameObject(name)
            {
                Children =
                {
                    new GameObject("Fish")
                    {
                        Transform = { LocalPosition = new Vector3(0f, 0.4f, 0f), LocalRotation = MathUtil.RotationZ(tilt) },
                        Components = { new SpriteRenderer { Sprite = S("Art/Characters/Fish/" + fish), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 10 } },
                        Children =
                        {
                            new GameObject("Daughter")
                            {
                                Transform = { LocalPosition = new Vector3(0f, 0.45f, 0f) },
                                Components = { new SpriteRenderer { Sprite = S("Art/Characters/Daughter/" + girlPose), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 11 } },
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
        rig.Zefrin.resultSeaTransform = Rest("RestAtSea", "Zefrin_Tired", "Daughter_RideNormal", -8f, 0.08f);
        rig.Zefrin.resultLandTransform = Rest("RestOnLand", "Zefrin_Tired", "Daughter_RideLower", 12f, 0f);
        rig.Zefrin.resultLandmarkTransform = Rest("RestOnLandmark", "Zefrin_Ride", "Daughter_RideJust", 0f, 0.04f);
        rig.Fish.SetActive(false);

        // upgrade effects: a burst over the father (rod, bait, daughter) or the boat (ship), restarted on each level
        GameObject Burst(string name, string path, Vector3 position, float scale)
        {
            var go = new GameObject(name)
            {
                Transform = { LocalPosition = position },
                Components = { new SpriteRenderer { Sprite = S(path), SortingLayer = Front, SortingOrder = 60 }, new SpriteBurst { lifetime = 0.7f, startScale = 0.3f * scale, endScale = 1.2f * scale } },
            };
            go.SetActive(false);
            return go;
        }
        var powerUp = Burst("PowerUpEffect", "Art/Effects/StarBurst", new Vector3(-1.3f, SeaLevel + 1.9f, 0f), 1.2f);
        var presentUp = Burst("ShipUpEffect", "Art/Effects/StarBurst", new Vector3(-1.85f, SeaLevel + 0.6f, 0f), 1.8f);
        var home = new GameObject("Home") { Children = { boat, father, girl, bobber, splash, powerUp, presentUp } };
        rig.World.Children.Add(home);

        // ---- UI ----
        var ui = BuildUi(host, S, tables.Areas);
        rig.Zefrin.comboText = ui.Combo;
        rig.WorldManager.flyInfo = ui.FlyInfo;
        ui.FlyInfo.services = services;

        // ---- the best distance: a flag on the sea where the record stands, and the moment it is passed ----
        var flag = new GameObject("MaxFlyDistanceFlag")
        {
            Transform = { LocalPosition = new Vector3(0f, SeaLevel, 0f) },
            Components = { new SpriteRenderer { Sprite = S("Art/Effects/RecordFlag"), SortingLayer = Scenery, SortingOrder = 5 } },
        };
        flag.SetActive(false);
        rig.World.Children.Add(flag);
        rig.WorldManager.maxFlyDistanceFlag = flag;
        rig.WorldManager.newRecordObject = ui.NewRecord;
        rig.WorldManager.flashEffectObject = ui.Flash;

        return new MainStage(host, services, rig, camera, pivotObject, cameraAnimator, fatherAnimator, girlAnimator, splashAnimator,
            fishingLine, powerUp, presentUp, ui);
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

    // ---- the UI of the main scene ----

    internal sealed record MainUi(
        GameObject Root, GameObject PointPanel, Text PointText, Animator HeaderAnimator, Animator FooterAnimator,
        Animator GuideAnimator, AngleGauge Gauge, FlyInfo FlyInfo, JumpText JumpText, Animator JumpTextAnimator, ComboText Combo,
        Upgrade[] Upgrades, Button Settings, Button Mission, Button Pause, Button Share, GameObject[] TutorialObjects, GameObject Flash,
        GameObject MissionBadge, GameObject NewRecord, GameObject BonusPopup, Text BonusText, GameObject GotAway);

    /// <summary>The colours of the area bars under the distance bar, one after another.</summary>
    private static readonly Color[] AreaColors =
    {
        Color.Hex("#FFD9A0"), Palette.Mint, Palette.Foam, Color.Hex("#B8E986"), Color.Hex("#FFB46A"),
        Color.Hex("#9FB8FF"), Palette.Salmon, Color.Hex("#C9B6F2"), Color.Hex("#8C9BB3"),
    };

    private static MainUi BuildUi(GameHost host, Func<string, Sprite?> sprite, IReadOnlyList<Data.AreaData> areas)
    {
        var lang = LanguageManager.ExistsInstance ? LanguageManager.Instance : null;
        string? font = lang?.Font;
        Text Label(string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0f) => new()
        {
            Value = text, Font = font, FontSize = size, Color = color, Alignment = align, RaycastTarget = false,
            OutlineColor = Palette.Navy, OutlineWidth = outline, Wrap = false,
        };
        Text WordLabel(int id, float size, Color color, float outline = 0f) => Label(PlayServices.Word(id), size, color, outline: outline);
        Image Pic(string path, bool sliced = false, bool raycast = false) => new() { Sprite = sprite(path), Type = sliced ? ImageType.Sliced : ImageType.Simple, RaycastTarget = raycast };

        // header: the points and the menu buttons, sliding down from the top
        var pointText = new Text { Font = font, FontSize = 46, Color = Palette.Navy, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false, Wrap = false };
        var pointPanel = At("PointPanel", new Vector2(0.5f, 0.5f), new Vector2(-60, -8), new Vector2(360, 86), Pic("Art/UI/Panel_Inset", sliced: true));
        pointPanel.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(60, 60), Pic("Art/UI/Icons/Icon_Point")));
        pointPanel.Children.Add(At("Points", new Vector2(0f, 0.5f), new Vector2(205, 0), new Vector2(240, 70), pointText));
        Button RoundButton(string name, string icon, Vector2 pos, GameObject parent, bool active)
        {
            var image = Pic("Art/UI/Button_Round_Blue", raycast: true);
            var button = new Button { TargetGraphic = image };
            var go = At(name, new Vector2(1f, 0.5f), pos, new Vector2(96, 96), image, button, Framework.UISounds.ReceiverFor(name));
            go.Children.Add(At("Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62), Pic(icon)));
            go.SetActive(active);
            parent.Children.Add(go);
            return button;
        }
        var header = At("Header", new Vector2(0.5f, 1f), new Vector2(0, 200), new Vector2(750, 140), Pic("Art/UI/HeaderBar", sliced: true, raycast: true));
        header.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // across the whole top edge in any window; its buttons keep to the window's right corner
        header.RectTransform.AnchorMin = new Vector2(0f, 1f);
        header.RectTransform.AnchorMax = new Vector2(1f, 1f);
        header.RectTransform.SizeDelta = new Vector2(0, 140);
        header.Children.Add(pointPanel);
        var settings = RoundButton("Settings", "Art/UI/Icons/Icon_Settings", new Vector2(-70, -8), header, false);
        var mission = RoundButton("Mission", "Art/UI/Icons/Icon_Mission", new Vector2(-180, -8), header, false);
        var missionBadge = At("Badge", new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(40, 40), Pic("Art/UI/Badge_Dot"));
        missionBadge.SetActive(false);
        mission.GameObject.Children.Add(missionBadge);
        var pause = RoundButton("Pause", "Art/UI/Icons/Icon_Pause", new Vector2(-70, -8), header, false);
        var share = RoundButton(TouchEffectManager.ShareButtonName, "Art/UI/Icons/Icon_Share", new Vector2(-180, -8), header, false);
        var headerAnimator = new Animator(MainAnimations.Slide(hiddenY: 200, shownY: 0));
        header.AddComponent(headerAnimator);

        // footer: the four upgrades
        var footer = At("Footer", new Vector2(0.5f, 0f), new Vector2(0, -340), new Vector2(750, 320), Pic("Art/UI/FooterBar", sliced: true, raycast: true));
        footer.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // the bar runs along the whole bottom edge; the four panels stay together at its centre
        footer.RectTransform.AnchorMin = Vector2.Zero;
        footer.RectTransform.AnchorMax = new Vector2(1f, 0f);
        footer.RectTransform.SizeDelta = new Vector2(0, 320);
        var upgrades = new Upgrade[4];
        (string Panel, string Icon, int Name)[] kinds =
        {
            ("Art/UI/UpgradePanel_Rod", "Art/UI/Icons/Icon_Rod", PlayWords.UpgradeRodId),
            ("Art/UI/UpgradePanel_Bait", "Art/UI/Icons/Icon_Bait", PlayWords.UpgradeBaitId),
            ("Art/UI/UpgradePanel_Daughter", "Art/UI/Icons/Icon_Daughter", PlayWords.UpgradeDaughterId),
            ("Art/UI/UpgradePanel_Ship", "Art/UI/Icons/Icon_Ship", PlayWords.UpgradeShipId),
        };
        for (int i = 0; i < 4; i++)
        {
            var background = Pic(kinds[i].Panel, raycast: true);
            var button = new Button { TargetGraphic = background };
            var levelText = Label(NumberText.Counted(PlayServices.Word(PlayWords.LevelId), 1), 32, Palette.Navy, outline: 0f);
            var costText = Label("0", 28, Palette.Navy, TextAnchor.MiddleLeft);
            costText.BestFit = true; costText.MinSize = 16f; costText.MaxSize = 28f;
            var cost = At("Cost", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(160, 50));
            cost.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(34, 34), Pic("Art/UI/Icons/Icon_Point")));
            // the value stays inside the pill drawn on the panel (x 10..150 of this row)
            cost.Children.Add(At("Value", new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(92, 40), costText));
            var ad = At("Video", new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(64, 64), Pic("Art/UI/Icons/Icon_Video"));
            ad.SetActive(false);
            var upgrade = new Upgrade
            {
                levelText = levelText, costText = costText, upgradeButton = button, costObject = cost, adObject = ad,
                costTextFormat = PlayServices.Word(Upgrade.CostTextFormatId),
                levelTextFormat = PlayServices.Word(PlayWords.LevelId), maxLevelText = PlayServices.Word(PlayWords.MaxLevelId),
                playSE = path => PlayServices.PlaySE(path, 1), onAdShown = Services.AnalyticsManager.ShowAd,
            };
            var panel = At("Upgrade" + i, new Vector2(0.5f, 0f), new Vector2(-279 + 186 * i, 150), new Vector2(176, 260), background, button, Framework.ButtonEventReceiver.Press(), upgrade);
            panel.Children.Add(At("Icon", new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(96, 96), Pic(kinds[i].Icon)));
            // the name sits below the coloured band of the panel picture (its edge is 120 from the top)
            var nameText = WordLabel(kinds[i].Name, 24, Palette.Navy);
            nameText.BestFit = true; nameText.MinSize = 14f; nameText.MaxSize = 24f;
            panel.Children.Add(At("Name", new Vector2(0.5f, 1f), new Vector2(0, -142), new Vector2(156, 34), nameText));
            panel.Children.Add(At("Level", new Vector2(0.5f, 0f), new Vector2(0, 82), new Vector2(156, 36), levelText));
            panel.Children.Add(cost);
            panel.Children.Add(ad);
            footer.Children.Add(panel);
            upgrades[i] = upgrade;
        }
        var footerAnimator = new Animator(MainAnimations.Slide(hiddenY: -340, shownY: 0));
        footer.AddComponent(footerAnimator);

        // the first visit points at the free rod upgrade
        // the bubble stands right of the boat (which reaches x +110 of the layout's centre), so it never hides the
        // family; its arrow comes down onto the top of the rod panel, below the hull
        var tutorialArrow = At("TutorialArrow", new Vector2(0.5f, 0f), new Vector2(245, 450), new Vector2(250, 160), Pic("Art/UI/Bubble", sliced: true));
        var tutorialText = WordLabel(PlayWords.TutorialFreeUpgradeId, 28, Palette.Navy);
        tutorialText.Wrap = true;
        tutorialText.BestFit = true; tutorialText.MinSize = 16f; tutorialText.MaxSize = 28f;
        tutorialArrow.Children.Add(At("Text", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(216, 120), tutorialText));
        tutorialArrow.Children.Add(At("Arrow", new Vector2(0f, 0f), new Vector2(-410, -90), new Vector2(72, 72), Pic("Art/Tutorial/Arrow_Down")));
        tutorialArrow.AddComponent(new Bob { amplitude = 10f, period = 1.2f, ui = true });
        tutorialArrow.SetActive(false);

        // tap guide
        // right of the boat's bow (x +110 of the centre), so the hand never covers the family
        var guide = At("Guide", new Vector2(0.5f, 0.5f), new Vector2(190, -80), new Vector2(300, 300));
        guide.Children.Add(At("Ring", new Vector2(0.32f, 0.7f), Vector2.Zero, new Vector2(120, 120), Pic("Art/Tutorial/TapRing")));
        guide.Children.Add(At("Hand", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(140, 180), Pic("Art/Tutorial/TapHand")));
        // the guide stands right of centre, so its words shrink rather than run past the screen's right edge
        Text GuideWord(int id) { var t = WordLabel(id, 44, Color.White, outline: 4f); t.BestFit = true; t.MinSize = 26f; t.MaxSize = 44f; return t; }
        guide.Children.Add(At("Label", new Vector2(0.5f, 0f), new Vector2(-100, -84), new Vector2(440, 60), GuideWord(PlayWords.TapToCastId)));
        // at the result the fish rests just left of the hand: its words stand on the sea below it, off its face
        guide.Children.Add(At("EndLabel", new Vector2(0.5f, 0f), new Vector2(-100, -230), new Vector2(440, 70), GuideWord(PlayWords.TapToGoOnId)));
        var guideAnimator = new Animator(MainAnimations.Guide());
        guide.AddComponent(guideAnimator);
        guide.SetActive(false);

        // the angle gauge: dial at the lower left, the needle mirrored so the flat end points ahead
        var zones = new Image[4];
        Color[] zoneColors = { Palette.SkyBlue, Palette.Mint, Palette.Sun, Palette.Mint };
        var dial = At("AngleGauge", new Vector2(0f, 0.5f), new Vector2(36, 70), new Vector2(440, 440));
        dial.RectTransform.Pivot = Vector2.Zero;
        dial.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1f);
        var baseImage = Pic("Art/UI/Gauge/Gauge_Base");
        dial.Children.Add(Placed("Base", Vector2.Zero, new Vector2(440, 440), baseImage));
        var higher = new Image { Sprite = sprite("Art/UI/Gauge/Gauge_Zone"), Color = Palette.Coral, RaycastTarget = false };
        dial.Children.Add(Placed("Higher", new Vector2(20, 20), new Vector2(400, 400), higher));
        // stacked from the widest fill to the narrowest, so each zone shows between its bounds
        int[] drawOrder = { 3, 2, 1, 0 }; // NormalTop, Just, NormalBottom, Lower
        string[] zoneNames = { "Lower", "NormalBottom", "Just", "NormalTop" };
        foreach (int z in drawOrder)
        {
            zones[z] = new Image
            {
                Sprite = sprite("Art/UI/Gauge/Gauge_Zone"), Color = zoneColors[z], RaycastTarget = false,
                Type = ImageType.Filled, FillMethod = FillMethod.Radial90, FillOrigin = 0, FillClockwise = false,
            };
            dial.Children.Add(Placed(zoneNames[z], new Vector2(20, 20), new Vector2(400, 400), zones[z]));
        }
        dial.Children.Add(Placed("Rim", Vector2.Zero, new Vector2(440, 440), Pic("Art/UI/Gauge/Gauge_Rim")));
        var needlePivot = new GameObject("Pivot", ui: true);
        needlePivot.RectTransform.SizeDelta = Vector2.Zero;
        var needle = At("Needle", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(40, 400), Pic("Art/UI/Gauge/Gauge_Needle"));
        needle.RectTransform.Pivot = new Vector2(0.5f, 0.05f);
        needlePivot.Children.Add(needle);
        var mirror = new GameObject("Mirror", ui: true) { Transform = { LocalScale = new Vector3(-1f, 1f, 1f) } };
        mirror.RectTransform.Anchor = Vector2.Zero;
        mirror.RectTransform.SizeDelta = Vector2.Zero;
        mirror.RectTransform.AnchoredPosition = new Vector2(20, 20);
        mirror.Children.Add(needlePivot);
        dial.Children.Add(mirror);
        dial.Children.Add(At("Hub", Vector2.Zero, new Vector2(20, 20), new Vector2(70, 70), Pic("Art/UI/Gauge/Gauge_Hub")));
        var justFlash = At("JustFlash", new Vector2(0.5f, 0.5f), new Vector2(60, 250), new Vector2(300, 160), Pic("Art/UI/Gauge/Gauge_Just"));
        justFlash.SetActive(false);
        dial.Children.Add(justFlash);
        var gauge = new AngleGauge
        {
            startAngle = 0f, endAngle = 90f, gaugeSpeed = 1.1f,
            gaugeLower = zones[0], gaugeNormalBottom = zones[1], gaugeJust = zones[2], gaugeNormalTop = zones[3],
            pivot = needlePivot.RectTransform, justEffect = justFlash,
            playSE = path => PlayServices.PlaySE(path), vibrateWeak = PlayServices.VibrateWeak,
            isVibrationEnabled = () => PlayServices.IsVibrationEnabled,
        };
        dial.AddComponent(gauge);
        dial.SetActive(false);

        // flight display under the header
        var flyText = Label(NumberText.Distance(0), 64, Color.White, outline: 5f);
        var bestText = Label("", 26, Palette.Navy, TextAnchor.MiddleRight);
        var targetText = Label("", 26, Palette.Navy, TextAnchor.MiddleRight);
        var flyPanel = At("FlyInfo", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(680, 170));
        flyPanel.Children.Add(At("Distance", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(680, 80), flyText));
        var barBack = At("Bar", new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(640, 30), new Image { Sprite = sprite("Art/UI/Panel_Inset"), Type = ImageType.Sliced, RaycastTarget = false });
        var bestFill = At("BestFill", new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(640, 30), new Image { Color = Color.Hex("#FF9A8BAA"), RaycastTarget = false });
        bestFill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var flyFill = At("Fill", new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(640, 30), new Image { Color = Palette.Sun, RaycastTarget = false });
        flyFill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var bestGauge = new GaugeX { gauge = bestFill.RectTransform };
        var flyGauge = new GaugeX { gauge = flyFill.RectTransform };
        var bestHolder = Stretch("Best", bestGauge);
        bestHolder.Children.Add(bestFill);
        // the best distance under the bar's right end, right-aligned so it ends where the bar ends
        bestHolder.Children.Add(At("BestText", new Vector2(1f, 0f), new Vector2(-150, -28), new Vector2(300, 30), bestText));
        barBack.Children.Add(bestHolder);
        var flyHolder = Stretch("Flying", flyGauge);
        flyHolder.Children.Add(flyFill);
        barBack.Children.Add(flyHolder);
        barBack.Children.Add(At("Target", new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(200, 30), targetText));
        flyPanel.Children.Add(barBack);
        // the areas ahead: one bar per area from the start, each as long as the way to its end; the shorter ones
        // lie over the longer, so the strip shows where each area ends on the way to the target
        var areaStrip = At("Areas", new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(640, 12));
        var areaBars = new RectTransform[areas.Count];
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            var bar = At("Area" + i, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 12), new Image { Color = AreaColors[i % AreaColors.Length], RaycastTarget = false });
            bar.RectTransform.Pivot = new Vector2(0f, 0.5f);
            bar.Children.Add(At("End", new Vector2(1f, 0.5f), new Vector2(-2, 0), new Vector2(4, 12), new Image { Color = Palette.Navy, RaycastTarget = false }));
            areaStrip.Children.Add(bar);
            areaBars[i] = bar.RectTransform;
        }
        flyPanel.Children.Add(areaStrip);
        var flyInfo = new FlyInfo
        {
            flyingDistanceText = flyText, bestFlyingDistanceText = bestText, targetFlyingDistanceText = targetText,
            flyingDistanceGauge = flyGauge, bestFlyingDistanceGauge = bestGauge, areaTransformArray = areaBars,
            distanceWord = PlayServices.Word(NumberText.DistanceWordId), bestWord = PlayServices.Word(PlayWords.BestId),
            targetWord = PlayServices.Word(PlayWords.TargetId),
        };
        flyPanel.AddComponent(flyInfo);
        flyPanel.SetActive(false);

        // the launch label and the combo label
        var jumpTexts = new GameObject[4];
        var jumpTextRoot = At("JumpText", new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(600, 140));
        Color[] jumpColors = { Palette.Sun, Color.White, Palette.Salmon, Palette.Foam };
        for (int i = 0; i < 4; i++)
        {
            jumpTexts[i] = Stretch("Text" + i, WordLabel(PlayWords.JumpTextJustId + i, i == 0 ? 96 : 72, jumpColors[i], outline: 6f));
            jumpTexts[i].SetActive(false);
            jumpTextRoot.Children.Add(jumpTexts[i]);
        }
        var jumpTextAnimator = new Animator(MainAnimations.JumpText());
        var jumpText = new JumpText { textArray = jumpTexts };
        jumpTextRoot.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        jumpTextRoot.AddComponent(jumpTextAnimator);
        jumpTextRoot.AddComponent(jumpText);
        jumpTextRoot.SetActive(false);

        var comboLabel = Label(" ", 56, Palette.Sun, outline: 5f);
        var comboEffect = At("Flash", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260), Pic("Art/Effects/ComboFlash"));
        comboEffect.SetActive(false);
        var comboAnimator = new Animator(MainAnimations.Combo());
        var combo = new ComboText { animator = comboAnimator, text = comboLabel, effect = comboEffect, word = PlayServices.Word(PlayWords.ComboId) };
        // above the fish and left of the sky's sun (upper right); long counts shrink to stay in their place
        comboLabel.BestFit = true; comboLabel.MinSize = 32f; comboLabel.MaxSize = 56f;
        var comboRoot = At("Combo", new Vector2(0.5f, 0.5f), new Vector2(-30, 60), new Vector2(360, 80), combo, comboAnimator);
        comboRoot.Children.Add(comboEffect);
        comboRoot.Children.Add(Stretch("Label", comboLabel));
        comboRoot.SetActive(false);

        // the white flash of a "Just" launch and of a new record; it fades in real time, as the record freezes the game
        var flash = Stretch("JustFlash", new Image { Color = Color.White.WithAlpha(0f), RaycastTarget = false },
            new Animator(MainAnimations.ScreenFlash()) { UpdateMode = AnimatorUpdateMode.UnscaledTime });
        flash.SetActive(false);

        // the banner of a new best distance: it pops in while the game stands still and leaves as it speeds up again
        var recordLabel = WordLabel(PlayWords.NewRecordId, 84, Palette.Sun, outline: 7f);
        recordLabel.BestFit = true; recordLabel.MinSize = 40f; recordLabel.MaxSize = 84f;
        var newRecord = At("NewRecord", new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(680, 200),
            new CanvasGroup { BlocksRaycasts = false }, new Animator(MainAnimations.NewRecordBanner()) { UpdateMode = AnimatorUpdateMode.UnscaledTime });
        newRecord.Children.Add(At("Burst", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), Pic("Art/Effects/StarBurst")));
        newRecord.Children.Add(Stretch("Label", recordLabel));
        newRecord.SetActive(false);

        // the pop-up of bonus points, on the right under the flight display (clear of the distance and the missions' notices)
        var bonusText = Label("", 40, Palette.Sun, TextAnchor.MiddleLeft, outline: 4f);
        var bonus = At("BonusPopup", new Vector2(1f, 1f), new Vector2(-190, -395), new Vector2(340, 80),
            new CanvasGroup { BlocksRaycasts = false }, new Animator(MainAnimations.BonusPopup()));
        bonus.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(64, 64), Pic("Art/UI/Star")));
        bonus.Children.Add(At("Plus", new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(40, 70), Label("+", 44, Palette.Sun, outline: 4f)));
        bonus.Children.Add(At("Value", new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(230, 70), bonusText));
        bonus.SetActive(false);

        // the word for a catch that got away, over the boat while the father slumps
        var gotAwayLabel = WordLabel(PlayWords.GotAwayId, 72, Palette.Foam, outline: 6f);
        gotAwayLabel.BestFit = true; gotAwayLabel.MinSize = 36f; gotAwayLabel.MaxSize = 72f;
        var gotAway = At("GotAway", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(620, 120),
            new CanvasGroup { BlocksRaycasts = false }, new Animator(MainAnimations.Notice()));
        gotAway.Children.Add(Stretch("Label", gotAwayLabel));
        gotAway.SetActive(false);

        var root = Canvas("MainCanvas", 10, flash, guide, dial, flyPanel, jumpTextRoot, comboRoot, newRecord, gotAway, header, bonus, footer, tutorialArrow);
        return new MainUi(root, pointPanel, pointText, headerAnimator, footerAnimator, guideAnimator, gauge, flyInfo, jumpText,
            jumpTextAnimator, combo, upgrades, settings, mission, pause, share, new[] { tutorialArrow }, flash, missionBadge, newRecord,
            bonus, bonusText, gotAway);
    }

    /// <summary>An element placed from its parent's lower-left corner, pivot at its own lower-left.</summary>
    private static GameObject Placed(string name, Vector2 position, Vector2 size, params Component[] components)
    {
        var go = At(name, Vector2.Zero, position, size, components);
        go.RectTransform.Pivot = Vector2.Zero;
        go.RectTransform.AnchoredPosition = position;
        return go;
    }
}
