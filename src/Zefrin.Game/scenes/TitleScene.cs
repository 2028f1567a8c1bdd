using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The title screen, the first thing a player sees: a day sky with the sun, the sea with rolling waves, the family
/// boat rocking with the father and his daughter aboard, the logo, a blinking "tap to start" line and the home music.
/// Built in code at the 750×1334 reference (100 pixels per world unit, the camera shows the whole reference screen).
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    /// <summary>Half the reference screen's height in world units.</summary>
    public const float CameraSize = 6.67f;

    /// <summary>World height of the horizon.</summary>
    public const float Horizon = -1.15f;

    public const string MusicPath = "Sounds/BGM/bgm_home";

    /// <summary>Shown when no localized word is available yet (the word lists load with the language manager).</summary>
    public const string TapToStartFallback = "TAP TO START";

    public static void Register(GameHost host) => host.Scenes.Register(Name, scene => Build(scene));

    /// <summary>Builds the title's objects into <paramref name="scene"/>; <paramref name="tapText"/> replaces the "tap to start" line.</summary>
    public static void Build(Scene scene, string? tapText = null)
    {
        var host = scene.Host;
        Sprite? Art(string path) => host.Resources.LoadSprite(path);
        var boat = Art("Art/Characters/Boat/Boat");
        scene.Add(
            new GameObject("Main Camera")
            {
                Transform = { LocalPosition = new Vector3(0, 0, -10) },
                Components = { new Camera { OrthographicSize = CameraSize, BackgroundColor = Color.Hex("#A8E6F2") } },
            },
            new GameObject("Sky")
            {
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Sky"), SortingOrder = -100 } },
            },
            new GameObject("Sun")
            {
                Transform = { LocalPosition = new Vector3(2.45f, 5.35f, 0) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Sun"), SortingOrder = -90 }, new Bob { Amplitude = 0.06f, Period = 5f, Spin = 4f } },
            },
            new GameObject("Island")
            {
                Transform = { LocalPosition = new Vector3(-2.1f, Horizon + 0.02f, 0), LocalScale = new Vector3(0.8f, 0.8f, 1) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Island"), SortingOrder = -80 } },
            },
            new GameObject("Sea")
            {
                Transform = { LocalPosition = new Vector3(0, Horizon, 0), LocalScale = new Vector3(1.01f, 1.05f, 1) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Sea"), SortingOrder = -70 } },
            },
            WaveStrip("Waves Back", Art("Art/Title/WaveStrip_Back"), Horizon - 0.95f, period: 1.5f, speed: -0.35f, order: -60),
            new GameObject("Boat")
            {
                Transform = { LocalPosition = new Vector3(0.35f, -3.15f, 0) },
                Components = { new Bob { Amplitude = 0.07f, Period = 2.6f, Spin = 2.2f } },
                Children =
                {
                    new GameObject("Father")
                    {
                        Transform = { LocalPosition = new Vector3(-0.35f, 0.05f, 0) },
                        Components = { new SpriteRenderer { Sprite = Art("Art/Characters/Father/Father_Idle"), SortingOrder = -40 } },
                        Children =
                        {
                            new GameObject("Rod Arm")
                            {
                                // The arm's pivot is the shoulder, at (118, 178) of the 200×280 body whose pivot is its bottom centre.
                                Transform = { LocalPosition = new Vector3(0.18f, 1.78f, 0), LocalEulerAngles = new Vector3(0, 0, 38f) },
                                Components =
                                {
                                    new SpriteRenderer { Sprite = Art("Art/Characters/Father/Father_RodArm"), SortingOrder = -39 },
                                    new Bob { Amplitude = 0f, Period = 3.1f, Spin = 3f },
                                },
                            },
                        },
                    },
                    new GameObject("Hull")
                    {
                        Components = { new SpriteRenderer { Sprite = boat, SortingOrder = -30 } },
                    },
                    new GameObject("Daughter")
                    {
                        Transform = { LocalPosition = new Vector3(-1.55f, 0.3f, 0) },
                        Components = { new SpriteRenderer { Sprite = Art("Art/Characters/Daughter/Daughter_Idle"), SortingOrder = -25 } },
                    },
                },
            },
            WaveStrip("Waves Front", Art("Art/Title/WaveStrip_Front"), -4.05f, period: 1.25f, speed: 0.6f, order: -20),
            new GameObject("Logo")
            {
                Transform = { LocalPosition = new Vector3(0, 3.55f, 0) },
                Components = { new SpriteRenderer { Sprite = Art("Art/Logo/Logo"), SortingOrder = 10 }, new Bob { Amplitude = 0.1f, Period = 3.4f, Spin = 1.5f } },
            },
            new GameObject("Tap To Start")
            {
                Transform = { LocalPosition = new Vector3(0, -5.55f, 0) },
                Components =
                {
                    new WorldText
                    {
                        Text = tapText ?? TapToStartFallback,
                        FontSize = 0.5f,
                        Color = Color.White,
                        OutlineColor = Color.Hex("#1B2A4A"),
                        OutlineWidth = 0.045f,
                        SortingOrder = 20,
                        Blink = 1.4f,
                    },
                },
            },
            new GameObject("Music")
            {
                Components = { new TitleMusic() },
            });
    }

    /// <summary>Two copies of a wave strip side by side, sliding by whole periods so the seam never shows.</summary>
    private static GameObject WaveStrip(string name, Sprite? strip, float y, float period, float speed, int order) =>
        new(name)
        {
            Transform = { LocalPosition = new Vector3(0, y, 0) },
            Components = { new Scroll { Period = period, Speed = speed } },
            Children =
            {
                new GameObject(name + " A") { Components = { new SpriteRenderer { Sprite = strip, SortingOrder = order } } },
                new GameObject(name + " B")
                {
                    Transform = { LocalPosition = new Vector3(strip?.Size.X ?? 7.5f, 0, 0) },
                    Components = { new SpriteRenderer { Sprite = strip, SortingOrder = order } },
                },
                new GameObject(name + " C")
                {
                    Transform = { LocalPosition = new Vector3(-(strip?.Size.X ?? 7.5f), 0, 0) },
                    Components = { new SpriteRenderer { Sprite = strip, SortingOrder = order } },
                },
            },
        };

    /// <summary>Gentle up-and-down and rocking, as things floating in a swell.</summary>
    private sealed class Bob : Component
    {
        private Vector3 home;
        private float baseAngle;

        public float Amplitude { get; init; }
        public float Period { get; init; } = 3f;
        /// <summary>Rocking in degrees either way.</summary>
        public float Spin { get; init; }

        protected override void Start()
        {
            home = Transform.LocalPosition;
            baseAngle = Transform.LocalEulerAngles.Z;
        }

        protected override void Update()
        {
            float t = (float)Time.GameTime * MathF.Tau / Period;
            Transform.LocalPosition = home + new Vector3(0, MathF.Sin(t) * Amplitude, 0);
            Transform.LocalEulerAngles = new Vector3(0, 0, baseAngle + MathF.Sin(t * 0.8f + 1f) * Spin);
        }
    }

    /// <summary>Slides its children sideways, wrapping by one period of the strip's pattern.</summary>
    private sealed class Scroll : Component
    {
        private float startX;

        public float Period { get; init; } = 1.5f;
        public float Speed { get; init; } = 0.5f;

        protected override void Start() => startX = Transform.LocalPosition.X;

        protected override void Update()
        {
            float offset = (float)(Time.GameTime * Speed % Period);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(startX + offset, p.Y, p.Z);
        }
    }

    /// <summary>A line of text in the world, optionally blinking (a soft fade in and out every <see cref="Blink"/> seconds).</summary>
    private sealed class WorldText : Renderer
    {
        public string Text { get; set; } = "";
        public float FontSize { get; init; } = 0.5f;
        public Color Color { get; init; } = Color.White;
        public Color OutlineColor { get; init; }
        public float OutlineWidth { get; init; }
        public float Blink { get; init; }

        protected override void Emit(DrawPass pass)
        {
            float alpha = 1f;
            if (Blink > 0 && Host is { } h)
                alpha = 0.35f + 0.65f * (0.5f + 0.5f * MathF.Cos((float)h.Time.UnscaledTime * MathF.Tau / Blink));
            pass.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Transform = WorldMatrix2D(),
                Size = new Vector2(7f, FontSize * 1.6f),
                Pivot = new Vector2(0.5f, 0.5f),
                Text = Text,
                FontSize = FontSize,
                Font = "Fonts/HTT-Kintoki-U",
                Alignment = TextAnchor.MiddleCenter,
                Color = Color.WithAlpha(Color.a * alpha),
                OutlineColor = OutlineColor,
                OutlineWidth = OutlineWidth,
                Power = 0.5f,
            });
        }

        public override (Vector2 Center, Vector2 Size) Bounds =>
            (new Vector2(Transform.Position.X, Transform.Position.Y), new Vector2(7f, FontSize * 1.6f));
    }

    /// <summary>
    /// Plays the home music in a loop while the title is shown. The clip is made on a worker (the synthesiser may have
    /// to render it on a first start) so the title appears at once and the music joins when ready.
    /// </summary>
    private sealed class TitleMusic : Component
    {
        private AudioVoice voice;
        private bool gone;

        protected override void Start()
        {
            var host = LiveHost;
            var loader = host.Audio.Loader;
            Task.Run(() =>
            {
                AudioClip? clip = null;
                try { clip = loader.Load(MusicPath); }
                catch (Exception e) { host.MainThread.Post(() => host.Log.Error($"Title music could not be made: {e.Message}")); }
                host.MainThread.Post(() =>
                {
                    if (gone || host.IsShutDown) return;
                    if (clip == null) host.Log.Warning($"Sound not found: '{MusicPath}'.");
                    else voice = host.Audio.Backend.Play(clip, 0.7f, 1f, loop: true);
                });
            });
        }

        protected override void OnDestroy()
        {
            gone = true;
            if (!voice.IsNone) Host?.Audio.Backend.Stop(voice);
        }
    }
}
