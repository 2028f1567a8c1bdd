using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Everything behind, around and after the flying fish, put into a scene in one call (<see cref="Attach"/>): the
/// parallax layers of the areas with their sea body, the sky (bands by height, drifting objects, far planets), the
/// fish's trail, its splash and dust effects, and the touch ripple. The scene builder calls it once it has its
/// flight rig and its game camera.
/// </summary>
public sealed class WorldBackdrop
{
    private WorldBackdrop(GameObject root, BackgroundManager background, GameObject skyObject, Sky sky, SkyBands bands,
        LimitTrailRenderer trail, TouchEffectManager touch)
    {
        Root = root;
        Background = background;
        SkyObject = skyObject;
        Sky = sky;
        Bands = bands;
        Trail = trail;
        TouchEffects = touch;
    }

    /// <summary>The backdrop's root object (a scene root standing on the sea line).</summary>
    public GameObject Root { get; }
    public BackgroundManager Background { get; }

    /// <summary>The sky's object, a child of the camera's object.</summary>
    public GameObject SkyObject { get; }
    public Sky Sky { get; }
    public SkyBands Bands { get; }

    /// <summary>The fish's trail (its object is a child of the fish, shown from the launch on).</summary>
    public LimitTrailRenderer Trail { get; }
    public TouchEffectManager TouchEffects { get; }

    private static readonly Color TrailHead = Color.White.WithAlpha(0.85f);
    private static readonly Color TrailTail = Palette.Foam.WithAlpha(0f);

    /// <summary>
    /// Builds the backdrop into <paramref name="scene"/> around <paramref name="rig"/>, seen by
    /// <paramref name="camera"/>: registers the backdrop's and the effects' templates on the host (once), makes the
    /// layers, the sky, the trail and the touch manager, and hands them to the world and the fish (the world's
    /// background manager and sky, the fish's effect templates and splash tables). The sea line is the fish's
    /// bounce height.
    /// </summary>
    public static WorldBackdrop Attach(Scene scene, FlightRig rig, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(camera);
        var host = scene.Host;
        BackdropLayers.Ensure(host);
        RegisterTemplates(host, rig.WorldManager.tables?.Areas);

        // ---- the layers, standing on the sea line ----
        var backgroundChanger = new BackgroundColorChanger();
        var manager = new BackgroundManager { backgroundColorChanger = backgroundChanger };
        var root = new GameObject("Backdrop")
        {
            Transform = { LocalPosition = new Vector3(0f, rig.Zefrin.bounceHeight, 0f) },
            Components = { manager, backgroundChanger },
        };
        var layers = new BackgroundScroller[Data.AreaData.BackgroundLayerNames.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new BackgroundScroller
            {
                cameraTransform = camera.Transform,
                sizeX = BackdropTemplates.PictureWidth,
                count = BackdropTemplates.PicturesPerTile,
            };
            root.Children.Add(new GameObject("Layer_" + (char)('a' + i)) { Components = { layers[i] } });
        }
        manager.backgroundScrollerArray = layers;

        // ---- the sky, hanging from the camera ----
        var art = host.Resources;
        var skyChanger = new BackgroundColorChanger();
        rig.WorldManager.mainCamera = camera;
        var sky = new Sky { mainCamera = camera, skyInfoArray = DefaultBands(), objectMinHeight = 8f };
        var skyObject = new GameObject("Sky") { Components = { sky, skyChanger } };
        SpriteRenderer Band(string name, int order) => new()
        {
            Sprite = art.LoadSprite("Art/Sky/" + name),
            SortingLayer = BackdropLayers.Back,
            SortingOrder = order,
        };
        var low = Band("SkyBand_Low", -100);
        var high = Band("SkyBand_High", -99);
        var space = Band("SkyBand_Space", -98);
        high.Color = high.Color.WithAlpha(0f);
        space.Color = space.Color.WithAlpha(0f);
        var bands = new SkyBands { low = low, high = high, space = space, sky = sky, view = camera };
        skyObject.Children.Add(new GameObject("Bands")
        {
            Components = { bands },
            Children =
            {
                new GameObject("SkyBand_Low") { Components = { low } },
                new GameObject("SkyBand_High") { Components = { high } },
                new GameObject("SkyBand_Space") { Components = { space } },
            },
        });
        var far = new List<SkyBackgroundInfo>();
        void Far(string name, float scale, float y, float x, float scrollScale)
        {
            var go = new GameObject("Far_" + name)
            {
                Transform = { LocalPosition = new Vector3(x, y, 0f), LocalScale = new Vector3(scale) },
                Components = { new SpriteRenderer { Sprite = art.LoadSprite("Art/Sky/Objects/" + name), SortingLayer = BackdropLayers.Back, SortingOrder = -95 } },
            };
            skyObject.Children.Add(go);
            far.Add(new SkyBackgroundInfo { background = go, scrollScale = scrollScale, offsetX = x });
        }
        // Far worlds that come into view high up and sink slowly as the fish climbs on.
        Far("Planet_Moon", 1.8f, 25f, -1.6f, 0.04f);
        Far("Planet_Ringed", 2.4f, 60f, 1.8f, 0.05f);
        // One sun for the whole sky (the night's moon, the evening's low sun): it keeps its place in the view while
        // the sea races past under it, and sinks slowly as the fish climbs.
        var sunRenderer = new SpriteRenderer { Sprite = art.LoadSprite(SkyBodyPicture(null)!), SortingLayer = BackdropLayers.Back, SortingOrder = -97 };
        // It stands upper right, ahead of the fish (the camera frames the flight about 2 units ahead of it).
        var sun = new GameObject(SkyBodyName) { Transform = { LocalPosition = new Vector3(2.6f, 3.4f, 0f) }, Components = { sunRenderer } };
        skyObject.Children.Add(sun);
        far.Add(new SkyBackgroundInfo { background = sun, scrollScale = 0.02f, offsetX = 4.0f });
        sky.backgroundInfoArray = far.ToArray();
        camera.GameObject.Children.Add(skyObject);
        manager.skyColorChanger = skyChanger;
        manager.AreaShown += a =>
        {
            bands.tint = SkyBands.TintFor(a.backgroundFolderName);
            if (sun.IsDestroyed) return;
            string? picture = SkyBodyPicture(a.backgroundFolderName);
            sunRenderer.Enabled = picture != null;
            if (picture != null) sunRenderer.Sprite = art.LoadSprite(picture);
        };

        // ---- the trail behind the fish ----
        var line = new LineRenderer
        {
            StartWidth = 0.34f,
            EndWidth = 0.04f,
            StartColor = TrailHead,
            EndColor = TrailTail,
            UseWorldSpace = true,
            SortingLayer = ObstacleTemplates.SortingLayer,
            SortingOrder = 8,
        };
        var trail = new LimitTrailRenderer { time = 0.6f, length = 9f, lineRendererArray = new[] { line } };
        var trailObject = new GameObject("Trail") { Components = { trail, line } };
        trailObject.SetActive(false);
        rig.Fish.Children.Add(trailObject);
        rig.Zefrin.Happened += (e, _) =>
        {
            if (e == FlightEvent.Launch && !trailObject.IsDestroyed) trailObject.SetActive(true);
        };

        // ---- touch ripples: they hang from the camera, so a ripple stays under the finger while the view
        // races along with the fish (and a world shift, which moves the camera with the fish, leaves it there) ----
        var touch = new TouchEffectManager { mainCamera = camera, effectTemplate = EffectTemplates.TouchRipple };
        camera.GameObject.Children.Add(new GameObject("TouchEffects") { Components = { touch } });

        // ---- the fish's effects ----
        var fish = rig.Zefrin;
        fish.seaEndJumpEffectTemplate = EffectTemplates.SeaEndJump;
        fish.landmarkHitEffectTemplate = EffectTemplates.LandmarkHit;
        fish.bigSplashEffectTemplate = EffectTemplates.BigSplash;
        fish.diveEndEffectTemplate = EffectTemplates.DiveEnd;
        fish.seaBounceEffectDataArray = EffectTemplates.SeaBounceTable();
        fish.landBounceEffectDataArray = EffectTemplates.LandBounceTable();

        var world = rig.WorldManager;
        // The world shows it at the fish when the best distance is passed; under the world root, shifts carry it.
        if (world.newRecordEffect == null && host.Templates.Build(EffectTemplates.NewRecord) is { } record)
        {
            record.SetActive(false);
            rig.World.Children.Add(record);
            world.newRecordEffect = record;
        }
        // the flight's backdrop is the layers themselves; they stand still until the first move
        world.background ??= root;
        world.backgroundManager = manager;
        world.sky = sky;
        world.Shifted += manager.OnWorldShifted;

        scene.Add(root);
        // A world that is already awake has asked for its first area before the backdrop existed.
        if (world.Stage is Engine.Objects.LifeStage.Awake or Engine.Objects.LifeStage.Started && world.Areas.Count > 0)
            manager.Initialize(world.Areas[world.AreaIndex % world.Areas.Count]);

        return new WorldBackdrop(root, manager, skyObject, sky, bands, trail, touch);
    }

    /// <summary>The name of the sky's one sun (or moon) under the sky object.</summary>
    public const string SkyBodyName = "SkyBody";

    /// <summary>The picture of the sky's sun for an area's backdrop folder: the moon at night, the low evening sun
    /// at sunset, none behind the storm's clouds, the day's sun elsewhere (and before any area).</summary>
    public static string? SkyBodyPicture(string? backgroundFolder) => backgroundFolder switch
    {
        "Night" => "Art/Sky/Objects/Moon_Crescent",
        "Sunset" => "Art/Sky/Objects/Sun_Setting",
        "Storm" => null,
        _ => "Art/Sky/Objects/Sun",
    };

    /// <summary>Registers the backdrop's and the effects' templates unless the host has them (and every area's folder).</summary>
    public static void RegisterTemplates(Engine.Hosting.GameHost host, IReadOnlyList<Data.AreaData>? areas = null)
    {
        if (!host.Templates.Exists(EffectTemplates.TouchRipple)) EffectTemplates.Register(host);
        bool missing = !host.Templates.Exists(BackdropTemplates.SkyObjectPath(BackdropTemplates.SkyObjects[0]));
        foreach (var folder in BackdropTemplates.Folders)
            missing |= !host.Templates.Exists("Backgrounds/" + folder + "/BackGround_a");
        if (areas != null)
            foreach (var a in areas)
                missing |= !string.IsNullOrEmpty(a.backgroundFolderName) && !host.Templates.Exists(a.GetBackgroundTemplatePath(0))
                    && host.Resources.Exists("Art/" + a.GetBackgroundTemplatePath(0), "svg");
        if (missing) BackdropTemplates.Register(host, areas);
    }

    /// <summary>The sky's bands by height flown and the objects each one scatters.</summary>
    public static SkyInfo[] DefaultBands()
    {
        static SkyObjectInfo Kind(float ratio, float min, float max, params string[] names) => new()
        {
            ratio = ratio,
            scrollScaleMin = min,
            scrollScaleMax = max,
            skyObjectTemplateArray = names.Select(BackdropTemplates.SkyObjectPath).ToArray(),
        };
        return new[]
        {
            new SkyInfo
            {
                endHeight = 60f,
                skyObjectInfoArray = new[] { Kind(0.05f, 0.3f, 0.8f, "Cloud_1", "Cloud_2", "Cloud_3"), Kind(0.006f, 0.4f, 0.7f, "Balloon") },
            },
            new SkyInfo
            {
                endHeight = 300f,
                skyObjectInfoArray = new[] { Kind(0.035f, 0.3f, 0.8f, "Cloud_1", "Cloud_2", "Cloud_3"), Kind(0.01f, 0.4f, 0.8f, "Airplane", "Balloon") },
            },
            new SkyInfo
            {
                endHeight = 900f,
                skyObjectInfoArray = new[]
                {
                    Kind(0.006f, 0.3f, 0.6f, "Cloud_3"), Kind(0.006f, 0.4f, 0.8f, "Satellite", "UFO"), Kind(0.02f, 0.2f, 0.5f, "Star_Small"),
                },
            },
            new SkyInfo
            {
                endHeight = float.MaxValue,
                skyObjectInfoArray = new[]
                {
                    Kind(0.03f, 0.2f, 0.5f, "Star_Small"), Kind(0.004f, 0.4f, 0.8f, "Satellite", "UFO"), Kind(0.003f, 0.1f, 0.3f, "Planet_Moon", "Planet_Ringed"),
                },
            },
        };
    }
}
