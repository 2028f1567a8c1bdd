using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The title screen's look, the first thing a player sees: a day sky with the sun and drifting clouds, a gull
/// flapping across, the sea with rolling waves, the family boat rocking with the father (rod out, line to a bobbing
/// float) and his daughter aboard, the logo, a blinking "tap to start" line and the title music. The flow behind it
/// (what a tap does) is the framework's; this builds only what is seen and heard.
/// Built in code at the 750×1334 reference (100 pixels per world unit, the camera shows the whole reference height;
/// sky and sea stretch to whatever width the window shows).
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    /// <summary>Half the reference screen's height in world units.</summary>
    public const float CameraSize = 6.67f;

    /// <summary>World height of the horizon.</summary>
    public const float Horizon = -1.2f;

    public const string MusicPath = "Sounds/BGM/bgm_title";

    /// <summary>Shown when no localized word is given (a title built without word lists).</summary>
    public const string TapToStartFallback = "TAP TO START";

    internal const string Font = "Fonts/HTT-Kintoki-U";

    /// <summary>
    /// The boat in the middle of the sea, a little larger than on the sea of the throw; by the assembly points of the
    /// art list the father's feet stand 40 px left of the boat's pivot, 2 px above the waterline, and the daughter sits
    /// on the stern seat, 150 px left and 44 px up. Only the idle pictures: nobody fishes here.
    /// </summary>
    internal static readonly FamilyBoat.Look OnTheTitle = new(
        Position: new Vector3(-0.35f, Horizon - 1.75f, 0), Father: new Vector3(-0.40f, 0.02f, 0), Daughter: new Vector3(-1.50f, 0.44f, 0),
        Layer: "Default", Order: -40, Scale: 1.12f, Animated: false);

    public static void Register(GameServices services) => services.Host.Scenes.Register(Name, scene => Build(scene, services));

    /// <summary>Builds the title's objects into <paramref name="scene"/>; <paramref name="tapText"/> replaces the "tap to start" line.</summary>
    public static void Build(Scene scene, GameServices services, string? tapText = null)
    {
        var host = scene.Host;
        Sprite? Art(string path) => host.Resources.LoadSprite(path);
        string font = services.Font ?? Font;
        var family = FamilyBoat.Build(Art, OnTheTitle);
        // the whole boat rocks with the family aboard; the father holds his rod up, swaying a little
        family.Boat.AddComponent(new Bob { amplitude = 0.07f, period = 2.6f, spin = 2.2f, onSceneClock = true });
        family.RodArm.Transform.LocalEulerAngles = new Vector3(0, 0, 30f);
        family.RodArm.AddComponent(new Sway { Degrees = 3f, Period = 3.1f });
        var bobber = new GameObject("Bobber")
        {
            Transform = { LocalPosition = new Vector3(3.0f, Horizon - 1.2f, 0), LocalScale = new Vector3(0.9f, 0.9f, 1) },
            Components = { new SpriteRenderer { Sprite = Art("Art/Characters/Props/Bobber"), SortingOrder = -45 }, new Bob { amplitude = 0.05f, period = 1.7f, spin = 8f, onSceneClock = true } },
        };
        scene.Add(
            new GameObject("Main Camera")
            {
                Transform = { LocalPosition = new Vector3(0, 0, -10) },
                Components = { new Camera { OrthographicSize = CameraSize, BackgroundColor = Color.Hex("#5BC8E8") } },
            },
            new GameObject("Sky")
            {
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Sky"), SortingOrder = -100 }, new CoverWidth() },
            },
            new GameObject("Sun")
            {
                Transform = { LocalPosition = new Vector3(2.35f, 5.45f, 0) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Sun"), SortingOrder = -95 }, new Bob { amplitude = 0.05f, period = 5f, spin = 5f, onSceneClock = true } },
            },
            Cloud("Cloud Far", Art("Art/Sky/Objects/Cloud_3"), new Vector3(-1.2f, 0.2f, 0), 0.7f, speed: 0.1f, order: -92),
            Cloud("Cloud High", Art("Art/Sky/Objects/Cloud_2"), new Vector3(-3.4f, 5.9f, 0), 0.85f, speed: 0.18f, order: -91),
            Cloud("Cloud Near", Art("Art/Sky/Objects/Cloud_1"), new Vector3(2.6f, 1.25f, 0), 0.8f, speed: 0.14f, order: -90),
            new GameObject("Gull")
            {
                Transform = { LocalPosition = new Vector3(-4.2f, 0.95f, 0), LocalScale = new Vector3(0.55f, 0.55f, 1) },
                Components =
                {
                    new SpriteRenderer { Sprite = Art("Art/Obstacles/Seagull"), SortingOrder = -85 },
                    new Flap { Up = Art("Art/Obstacles/Seagull"), Down = Art("Art/Obstacles/Seagull_Down"), Period = 0.45f },
                    new Glide { Speed = 0.55f, Wave = 0.25f },
                },
            },
            new GameObject("Island")
            {
                Transform = { LocalPosition = new Vector3(-2.25f, Horizon + 0.02f, 0), LocalScale = new Vector3(0.75f, 0.75f, 1) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Island"), SortingOrder = -80 } },
            },
            new GameObject("Sea")
            {
                Transform = { LocalPosition = new Vector3(0, Horizon, 0), LocalScale = new Vector3(1f, 1.18f, 1) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Sea"), SortingOrder = -70 }, new CoverWidth() },
            },
            WaveStrip("Waves Back", Art("Art/Title/WaveStrip_Back"), Horizon - 0.75f, period: 1.5f, speed: -0.35f, order: -60),
            bobber,
            family.Boat,
            new GameObject("Fishing Line")
            {
                Components =
                {
                    new TitleFishingLine
                    {
                        Tip = family.RodTip,
                        Float = bobber.Transform,
                        StartWidth = 0.035f,
                        EndWidth = 0.035f,
                        StartColor = Palette.Navy.WithAlpha(0.85f),
                        EndColor = Palette.Navy.WithAlpha(0.85f),
                        SortingOrder = OnTheTitle.LineOrder,
                    },
                },
            },
            new GameObject("Leaping Fish")
            {
                Transform = { LocalPosition = new Vector3(2.55f, Horizon - 2.35f, 0), LocalScale = new Vector3(0.75f, 0.75f, 1) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Obstacles/LittleFish"), SortingOrder = -22 }, new Leap { Height = 1.1f, Width = 1.3f, Every = 3.6f } },
            },
            WaveStrip("Waves Front", Art("Art/Title/WaveStrip_Front"), Horizon - 2.7f, period: 1.25f, speed: 0.6f, order: -20),
            new GameObject("Logo")
            {
                Transform = { LocalPosition = new Vector3(0, 3.55f, 0), LocalScale = new Vector3(1.1f, 1.1f, 1) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Logo/Logo"), SortingOrder = 10 }, new Bob { amplitude = 0.1f, period = 3.4f, spin = 1.5f, onSceneClock = true } },
            },
            new GameObject("Tap To Start")
            {
                Transform = { LocalPosition = new Vector3(0, -5.55f, 0) },
                Components =
                {
                    new WorldText
                    {
                        Text = string.IsNullOrWhiteSpace(tapText) ? TapToStartFallback : tapText,
                        Font = font,
                        FontSize = 0.54f,
                        Color = Color.White,
                        OutlineColor = Palette.Navy,
                        OutlineWidth = 0.05f,
                        SortingOrder = 20,
                        Blink = 1.6f,
                    },
                },
            },
            new GameObject("Music")
            {
                Components = { new TitleMusic() },
            },
            // the title measures nothing: leaving it applies the drawing size a slow machine settled on earlier
            new GameObject("Resolution")
            {
                Components = { new ResolutionAdjustment { isLoadOnly = true, resolution = host.RenderResolution } },
            });
    }

    private static GameObject Cloud(string name, Sprite? sprite, Vector3 at, float scale, float speed, int order) =>
        new(name)
        {
            Transform = { LocalPosition = at, LocalScale = new Vector3(scale, scale, 1) },
            Components = { new SpriteRenderer { Sprite = sprite, SortingOrder = order }, new Glide { Speed = speed } },
        };

    /// <summary>Three copies of a wave strip side by side, sliding by whole periods so the seam never shows.</summary>
    private static GameObject WaveStrip(string name, Sprite? strip, float y, float period, float speed, int order)
    {
        float w = strip?.Size.X ?? 7.5f;
        var go = new GameObject(name)
        {
            Transform = { LocalPosition = new Vector3(0, y, 0) },
            Components = { new Scroll { Period = period, Speed = speed } },
        };
        // Seven tiles: wide enough for the widest window (21:9 shows about 31 units) while the strip slides one period.
        for (int i = -3; i <= 3; i++)
            go.Children.Add(new GameObject($"{name} {i + 4}")
            {
                Transform = { LocalPosition = new Vector3(i * w, 0, 0) },
                Components = { new SpriteRenderer { Sprite = strip, SortingOrder = order } },
            });
        return go;
    }

    /// <summary>The visible width of the scene's camera in world units (the reference width until a camera exists).</summary>
    internal static float VisibleWidth(GameHost host) =>
        host.FindFirst<Camera>() is { } cam ? cam.OrthographicSize * 2f * cam.Aspect : 7.5f;
}
