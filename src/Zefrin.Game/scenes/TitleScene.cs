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

    private const string Font = "Fonts/HTT-Kintoki-U";

    /// <summary>The rod tip on the rod-arm picture, from the arm's pivot (the shoulder), in world units.</summary>
    private static readonly Vector3 RodTip = new(3.14f, -0.30f, 0);

    public static void Register(GameHost host) => host.Scenes.Register(Name, scene => Build(scene));

    /// <summary>Builds the title's objects into <paramref name="scene"/>; <paramref name="tapText"/> replaces the "tap to start" line.</summary>
    public static void Build(Scene scene, string? tapText = null)
    {
        var host = scene.Host;
        Sprite? Art(string path) => host.Resources.LoadSprite(path);
        string font = LanguageManager.ExistsInstance ? LanguageManager.Instance!.Font : Font;
        var rodArm = new GameObject("Rod Arm")
        {
            // The arm's pivot is the shoulder, at (118, 178) of the 200×280 body whose pivot is its bottom centre.
            Transform = { LocalPosition = new Vector3(0.18f, 1.78f, 0), LocalEulerAngles = new Vector3(0, 0, 30f) },
            Components =
            {
                new SpriteRenderer { Sprite = Art("Art/Characters/Father/Father_RodArm"), SortingOrder = -29 },
                new Sway { Degrees = 3f, Period = 3.1f },
            },
        };
        var bobber = new GameObject("Bobber")
        {
            Transform = { LocalPosition = new Vector3(3.0f, Horizon - 1.2f, 0), LocalScale = new Vector3(0.9f, 0.9f, 1) },
            Components = { new SpriteRenderer { Sprite = Art("Art/Characters/Props/Bobber"), SortingOrder = -45 }, new Bob { Amplitude = 0.05f, Period = 1.7f, Spin = 8f } },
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
                Components = { new SpriteRenderer { Sprite = Art("Art/Title/Sun"), SortingOrder = -95 }, new Bob { Amplitude = 0.05f, Period = 5f, Spin = 5f } },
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
            new GameObject("Boat")
            {
                Transform = { LocalPosition = new Vector3(-0.35f, Horizon - 1.75f, 0), LocalScale = new Vector3(1.12f, 1.12f, 1) },
                Components = { new Bob { Amplitude = 0.07f, Period = 2.6f, Spin = 2.2f } },
                Children =
                {
                    // Assembly points of the art list: the father's feet 40 px left of the boat's pivot, 2 px above the
                    // waterline; the daughter on the stern seat, 150 px left and 44 px up.
                    new GameObject("Father")
                    {
                        Transform = { LocalPosition = new Vector3(-0.40f, 0.02f, 0) },
                        Components = { new SpriteRenderer { Sprite = Art("Art/Characters/Father/Father_Idle"), SortingOrder = -40 } },
                        Children = { rodArm },
                    },
                    new GameObject("Hull")
                    {
                        Components = { new SpriteRenderer { Sprite = Art("Art/Characters/Boat/Boat"), SortingOrder = -30 } },
                    },
                    new GameObject("Daughter")
                    {
                        Transform = { LocalPosition = new Vector3(-1.50f, 0.44f, 0) },
                        Components = { new SpriteRenderer { Sprite = Art("Art/Characters/Daughter/Daughter_Idle"), SortingOrder = -25 } },
                    },
                },
            },
            new GameObject("Fishing Line")
            {
                Components =
                {
                    new FishingLine
                    {
                        Arm = rodArm.Transform,
                        Float = bobber.Transform,
                        StartWidth = 0.035f,
                        EndWidth = 0.035f,
                        StartColor = Color.Hex("#1B2A4A").WithAlpha(0.85f),
                        EndColor = Color.Hex("#1B2A4A").WithAlpha(0.85f),
                        SortingOrder = -35,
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
                Components = { new SpriteRenderer { Sprite = Art("Art/Logo/Logo"), SortingOrder = 10 }, new Bob { Amplitude = 0.1f, Period = 3.4f, Spin = 1.5f } },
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
                        OutlineColor = Color.Hex("#1B2A4A"),
                        OutlineWidth = 0.05f,
                        SortingOrder = 20,
                        Blink = 1.6f,
                    },
                },
            },
            new GameObject("Music")
            {
                Components = { new TitleMusic() },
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
        for (int i = -1; i <= 1; i++)
            go.Children.Add(new GameObject($"{name} {i + 2}")
            {
                Transform = { LocalPosition = new Vector3(i * w, 0, 0) },
                Components = { new SpriteRenderer { Sprite = strip, SortingOrder = order } },
            });
        return go;
    }

    /// <summary>The visible width of the scene's camera in world units (the reference width until a camera exists).</summary>
    private static float VisibleWidth(GameHost host) =>
        host.FindFirst<Camera>() is { } cam ? cam.OrthographicSize * 2f * cam.Aspect : 7.5f;

    /// <summary>Stretches a full-width picture sideways when the window shows more than the reference width.</summary>
    private sealed class CoverWidth : Component
    {
        private float baseX = 1f;

        protected override void Start() => baseX = Transform.LocalScale.X;

        protected override void LateUpdate()
        {
            if (GetComponent<SpriteRenderer>()?.Sprite is not { } sprite || sprite.Size.X <= 0) return;
            float need = VisibleWidth(LiveHost) / sprite.Size.X;
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(MathF.Max(baseX, need * 1.01f), s.Y, s.Z);
        }
    }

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

    /// <summary>A slow turn back and forth about the object's own angle (the father's rod arm).</summary>
    private sealed class Sway : Component
    {
        private float baseAngle;

        public float Degrees { get; init; } = 3f;
        public float Period { get; init; } = 3f;

        protected override void Start() => baseAngle = Transform.LocalEulerAngles.Z;

        protected override void Update() =>
            Transform.LocalEulerAngles = new Vector3(0, 0, baseAngle + MathF.Sin((float)Time.GameTime * MathF.Tau / Period) * Degrees);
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

    /// <summary>Drifts to the right (with an optional gentle rise and fall) and comes back in from the left edge.</summary>
    private sealed class Glide : Component
    {
        private Vector3 start;

        public float Speed { get; init; } = 0.2f;
        /// <summary>Height of the rise and fall in world units.</summary>
        public float Wave { get; init; }

        protected override void Start() => start = Transform.LocalPosition;

        protected override void Update()
        {
            float half = VisibleWidth(LiveHost) * 0.5f + 2f;
            float span = half * 2f;
            float x = start.X + half + (float)(Time.GameTime * Speed % span);
            if (x > half) x -= span;
            float y = start.Y + MathF.Sin((float)Time.GameTime * 1.3f) * Wave;
            Transform.LocalPosition = new Vector3(x, y, start.Z);
        }
    }

    /// <summary>Every few seconds a hop out of the water and back along a parabola, nose along the path; hidden between hops.</summary>
    private sealed class Leap : Component
    {
        private Vector3 start;

        public float Height { get; init; } = 1f;
        public float Width { get; init; } = 1f;
        /// <summary>Seconds from one hop to the next; a hop takes the first 1.1 s of it.</summary>
        public float Every { get; init; } = 4f;

        protected override void Start() => start = Transform.LocalPosition;

        protected override void Update()
        {
            const float hop = 1.1f;
            float t = (float)((Time.GameTime + 1.5) % Every) / hop;
            var renderer = GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.Enabled = t <= 1f;
            if (t > 1f) return;
            float x = (t - 0.5f) * Width, y = Height * 4f * t * (1f - t);
            Transform.LocalPosition = start + new Vector3(x, y, 0);
            // The slope of the path: dx/dt = Width, dy/dt = Height·4·(1 − 2t).
            float angle = MathF.Atan2(Height * 4f * (1f - 2f * t), Width) * MathUtil.Rad2Deg;
            Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        }
    }

    /// <summary>Swaps between two pictures (wings up, wings down).</summary>
    private sealed class Flap : Component
    {
        public Sprite? Up { get; init; }
        public Sprite? Down { get; init; }
        public float Period { get; init; } = 0.5f;

        protected override void Update()
        {
            if (GetComponent<SpriteRenderer>() is not { } r) return;
            r.Sprite = (Time.GameTime % Period) < Period * 0.5f ? Up : Down;
        }
    }

    /// <summary>The line from the rod tip down to the float, sagging a little, kept in step after everything moved.</summary>
    private sealed class FishingLine : Renderer
    {
        private const int Points = 12;
        private readonly Vector2[] points = new Vector2[Points];

        public Transform? Arm { get; init; }
        public Transform? Float { get; init; }
        public float StartWidth { get; init; } = 0.03f;
        public float EndWidth { get; init; } = 0.03f;
        public Color StartColor { get; init; } = Color.Black;
        public Color EndColor { get; init; } = Color.Black;

        protected override void Emit(DrawPass pass)
        {
            if (Arm == null || Float == null) return;
            var tip = Arm.TransformPoint(RodTip);
            // The float's top, where the line ties on.
            var end = Float.TransformPoint(new Vector3(0, 0.2f, 0));
            var a = new Vector2(tip.X, tip.Y);
            var b = new Vector2(end.X, end.Y);
            for (int i = 0; i < Points; i++)
            {
                float t = i / (float)(Points - 1);
                var p = Vector2.Lerp(a, b, t);
                p.Y -= MathF.Sin(t * MathF.PI) * 0.18f;
                points[i] = p;
            }
            pass.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Line,
                Transform = Matrix3x2.Identity,
                Points = points,
                PointCount = Points,
                StartWidth = StartWidth,
                EndWidth = EndWidth,
                Color = StartColor,
                EndColor = EndColor,
                Power = 0.5f,
            });
        }

        public override (Vector2 Center, Vector2 Size) Bounds
        {
            get
            {
                var min = Vector2.Min(points[0], points[^1]);
                var max = Vector2.Max(points[0], points[^1]);
                return ((min + max) * 0.5f, max - min);
            }
        }
    }

    /// <summary>A line of text in the world, optionally blinking (a soft fade in and out every <see cref="Blink"/> seconds).</summary>
    private sealed class WorldText : Renderer
    {
        public string Text { get; set; } = "";
        public string Font { get; init; } = TitleScene.Font;
        public float FontSize { get; init; } = 0.5f;
        public Color Color { get; init; } = Color.White;
        public Color OutlineColor { get; init; }
        public float OutlineWidth { get; init; }
        public float Blink { get; init; }

        protected override void Emit(DrawPass pass)
        {
            float alpha = 1f;
            if (Blink > 0 && Host is { } h)
                alpha = 0.3f + 0.7f * (0.5f + 0.5f * MathF.Cos((float)h.Time.UnscaledTime * MathF.Tau / Blink));
            pass.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Transform = WorldMatrix2D(),
                Size = new Vector2(7f, FontSize * 1.6f),
                Pivot = new Vector2(0.5f, 0.5f),
                Text = Text,
                FontSize = FontSize,
                Font = Font,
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
    /// Plays the title music in a loop while the title is shown, through the sound manager when there is one (so the
    /// player's music settings apply). The clip is made on a worker (the synthesiser may have to render it on a first
    /// start), so the title appears at once and the music joins when ready.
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
                    else if (SoundManager.ExistsInstance) SoundManager.Instance!.PlayBGM(clip);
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
