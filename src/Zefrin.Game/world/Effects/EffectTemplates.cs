/*
 * Builds the flight's visual effects in code and registers a factory for each under its path.
 * Register loads the sprites once, and each factory combines parts such as a burst, droplets or
 * dust under a root object whose component ends the effect. The particle parts start from the same
 * one-shot setup in System and then override lifetime, size, shape and colour for their own look.
 * The bounce tables pair speeds with the same paths, so Register has to run before those paths can
 * be spawned from the host's templates.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// The flight's effect templates ("Effects/…"): the splashes and dust of the fish's bounces (by speed), the end of a
/// flight at sea, the dive's splash and its end, the landmark hit, and the touch ripple. Each template ends
/// itself: the fish's effects go back to the world's spawn pool (<see cref="ParticleDestroyer"/>), the touch ripple goes back to
/// its pool (<see cref="PooledEffect"/>). Particles simulate in the effect's own space, so a world shift that
/// moves the effect moves its particles too.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// These paths are the keys that the tables, the Paths list and Register share. A new effect
    /// needs its constant, an entry in Paths and a registration, since nothing here derives one
    /// from another.
    /// </summary>
    public const string SeaBounceSmall = "Effects/SeaBounceSmall";
    public const string SeaBounce = "Effects/SeaBounce";
    public const string SeaBounceBig = "Effects/SeaBounceBig";
    public const string LandBounceSmall = "Effects/LandBounceSmall";
    public const string LandBounce = "Effects/LandBounce";
    public const string SeaEndJump = "Effects/SeaEndJump";
    public const string BigSplash = "Effects/BigSplash";
    public const string DiveEnd = "Effects/DiveEnd";
    public const string LandmarkHit = "Effects/LandmarkHit";
    public const string TouchRipple = "Effects/TouchRipple";

    /// <summary>The burst at the best distance: an object the world enables again at each new record, so it
    /// switches itself off (<see cref="ParticleDisabler"/>) instead of ending; it plays on through the record's freeze.</summary>
    public const string NewRecord = "Effects/NewRecord";

    /// <summary>Every path this class registers.</summary>
    public static readonly string[] Paths =
    {
        SeaBounceSmall, SeaBounce, SeaBounceBig, LandBounceSmall, LandBounce, SeaEndJump, BigSplash, DiveEnd, LandmarkHit, TouchRipple, NewRecord,
    };

    /// <summary>The splash used from each speed of the fish upwards when it meets the sea (slowest first).</summary>
    public static BounceEffectData[] SeaBounceTable() => new[]
    {
        new BounceEffectData(0f, SeaBounceSmall),
        new BounceEffectData(12f, SeaBounce),
        new BounceEffectData(28f, SeaBounceBig),
    };

    /// <summary>The dust used from each speed of the fish upwards when it bounces on land (slowest first).</summary>
    public static BounceEffectData[] LandBounceTable() => new[]
    {
        new BounceEffectData(0f, LandBounceSmall),
        new BounceEffectData(15f, LandBounce),
    };

    private static readonly Color White = Color.White;
    private static readonly Color Glow = Color.Hex("#7CF5E0");
    private static readonly Color Sun = Color.Hex("#FFE98A");

    /// <summary>Registers every effect template on the host (again registering replaces them).</summary>
    public static void Register(GameHost host)
    {
        // The sprites are loaded here, outside the factories, so every effect a factory builds
        // shares the same ones. A sprite may be null and is then handed on as null to the renderer
        // or particle system.
        var t = host.Templates;
        var art = host.Resources;
        Sprite? S(string path) => art.LoadSprite(path);
        var splash = S("Art/Effects/Splash");
        var bigSplash = S("Art/Effects/Splash_Big");
        var droplet = S("Art/Effects/Droplet");
        var bubble = S("Art/Effects/Bubble");
        var dust = S("Art/Effects/Dust");
        var star = S("Art/Effects/StarBurst");
        var piece = S("Art/Effects/SmashPiece");
        var sparkle = S("Art/UI/Sparkle");
        var ripple = S("Art/Effects/TouchRipple");

        // Burst takes lifetime, start scale and end scale; Droplets takes count, slowest and
        // fastest speed, and longest lifetime. The three sea splashes grow with the speed steps of
        // the sea table: 5, 9 and 16 droplets.
        t.Register(SeaBounceSmall, () => Destroyed("SeaBounceSmall",
            Burst("Splash", splash, 0.35f, 0.3f, 0.7f),
            Droplets(droplet, 5, 2.5f, 4.5f, 0.55f)));
        t.Register(SeaBounce, () => Destroyed("SeaBounce",
            Burst("Splash", splash, 0.45f, 0.4f, 1f),
            Droplets(droplet, 9, 3.5f, 6.5f, 0.7f)));
        t.Register(SeaBounceBig, () => Destroyed("SeaBounceBig",
            Burst("Splash", bigSplash, 0.55f, 0.4f, 1.1f),
            Droplets(droplet, 16, 5f, 9f, 0.85f)));
        // The land effects have no splash picture, only dust: 4 puffs for a slow bounce and 8 for
        // a faster one.
        t.Register(LandBounceSmall, () => Destroyed("LandBounceSmall", Dust(dust, 4, 0.55f)));
        t.Register(LandBounce, () => Destroyed("LandBounce", Dust(dust, 8, 0.75f)));
        // Bubbles are added where the fish ends in the water, here and in the dive's end; the
        // bounce splashes have none.
        t.Register(SeaEndJump, () => Destroyed("SeaEndJump",
            Burst("Splash", bigSplash, 0.7f, 0.5f, 1.3f),
            Droplets(droplet, 20, 4f, 8f, 1f),
            Bubbles(bubble, 8, 1.2f)));
        t.Register(BigSplash, () => Destroyed("BigSplash",
            Burst("Splash", bigSplash, 0.6f, 0.5f, 1.4f),
            Droplets(droplet, 18, 5f, 10f, 0.9f)));
        t.Register(DiveEnd, () => Destroyed("DiveEnd",
            Burst("Splash", splash, 0.5f, 0.4f, 1f),
            Bubbles(bubble, 12, 1.4f),
            Droplets(droplet, 8, 3f, 6f, 0.7f)));
        // y: 0 centres the star on the effect's point instead of the default slight drop. Its
        // order 70 sorts it behind the pieces (72) and the sparkles (75).
        t.Register(LandmarkHit, () => Destroyed("LandmarkHit",
            Burst("StarBurst", star, 0.5f, 0.3f, 1.6f, y: 0f, order: 70),
            Sparkles(sparkle, 10),
            Pieces(piece, 8)));
        t.Register(TouchRipple, () => Ripple(ripple));
        var starPicture = S("Art/UI/Star");
        t.Register(NewRecord, () => NewRecordBurst(star, sparkle, starPicture));
    }

    // ---- roots ----

    private static GameObject Destroyed(string name, params GameObject[] parts)
    {
        // The component sits on the root and the parts are its children, so the parts end together
        // as one effect.
        var root = new GameObject(name) { Components = { new ParticleDestroyer() } };
        foreach (var p in parts) root.Children.Add(p);
        return root;
    }

    private static GameObject Ripple(Sprite? sprite)
    {
        // A single particle with no speed; with the shape switched off as well, the ring stays
        // centred on the touch point instead of starting somewhere inside a spawn area.
        var ps = System(sprite, 0.45f, 1, 0f, 0f, 1.2f, order: 100);
        ps.Shape.Enabled = false;
        // The ring is white in the picture; a sunny yellow shows on the sky, the sea and the clouds alike.
        ps.StartColor = Palette.Sun.WithAlpha(0.95f);
        ps.SizeOverLifetime.Enabled = true;
        // The ring spreads by a factor of four over its life, from 0.3 to 1.2 on the size curve.
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 0.3f, 1f, 1.2f);
        ps.ColorOverLifetime.Enabled = true;
        // Only the alpha changes, so the hue stays that of StartColor. The ring keeps at least 0.8
        // of its alpha for the first half of its 0.45 seconds, then fades out.
        ps.ColorOverLifetime.Color = new Gradient((0f, White), (0.5f, White.WithAlpha(0.8f)), (1f, White.WithAlpha(0f)));
        return new GameObject("TouchRipple") { Components = { ps, new ParticleEventReceiver(), new PooledEffect() } };
    }

    private static GameObject NewRecordBurst(Sprite? burst, Sprite? sparkle, Sprite? starPicture)
    {
        var flash = Burst("StarBurst", burst, 0.8f, 0.5f, 2.4f, y: 0f, order: 80);
        // The flash is a SpriteBurst, not a particle system, so it needs its own switch to
        // unscaled time; the loop below does the same for the particles. Burst adds this component
        // to each object it builds, so the lookup finds it.
        flash.GetComponent<SpriteBurst>()!.unscaledTime = true;
        var confetti = Sparkles(sparkle, 24);
        var stars = Sparkles(starPicture, 12);
        // Replaces the shorter-lived, slower defaults of Sparkles for both parts: lifetimes go
        // from 0.5–0.9 to 1–1.6 seconds, and gravity pulls the pieces down. Size, spawn circle,
        // rotation and fade stay as Sparkles set them.
        foreach (var part in new[] { confetti, stars })
        {
            var ps = part.GetComponent<ParticleSystem>()!;
            ps.UseUnscaledTime = true;
            ps.StartLifetime = MinMaxCurve.Between(1f, 1.6f);
            ps.StartSpeed = MinMaxCurve.Between(3f, 8f);
            ps.GravityModifier = 0.4f;
            ps.StartColor = new MinMaxColor(Sun, Palette.Coral);
        }
        // Must come after the loop, which gives both parts the confetti's colours and would
        // overwrite this one.
        stars.GetComponent<ParticleSystem>()!.StartColor = new MinMaxColor(Sun, Glow);
        var root = new GameObject("NewRecordEffect") { Components = { new ParticleDisabler() } };
        root.Children.Add(flash);
        root.Children.Add(confetti);
        root.Children.Add(stars);
        return root;
    }

    // ---- parts ----

    /// <summary>A picture that pops up from the effect's point and fades.</summary>
    private static GameObject Burst(string name, Sprite? sprite, float lifetime, float from, float to, float y = -0.05f, int order = 45) => new(name)
    {
        Transform = { LocalPosition = new Vector3(0f, y, 0f) },
        Components =
        {
            new SpriteRenderer { Sprite = sprite, SortingLayer = BackdropLayers.Front, SortingOrder = order },
            new SpriteBurst { lifetime = lifetime, startScale = from, endScale = to },
        },
    };

    private static GameObject Droplets(Sprite? sprite, int count, float minSpeed, float maxSpeed, float lifetime)
    {
        // The lifetime and size passed to System are only starting values; the ranges below
        // replace them.
        var ps = System(sprite, lifetime, count, minSpeed, maxSpeed, 0.22f, order: 60);
        // The given lifetime is the upper end: 0.55 gives droplets living 0.33 to 0.55 seconds, so
        // they do not vanish all at once.
        ps.StartLifetime = MinMaxCurve.Between(lifetime * 0.6f, lifetime);
        ps.StartSize = MinMaxCurve.Between(0.14f, 0.3f);
        ps.StartColor = new MinMaxColor(White, Palette.Foam);
        // Strong gravity bends the upward spray back down within its short life.
        ps.GravityModifier = 1.4f;
        ps.Shape.Kind = ParticleShapeKind.Cone;
        ps.Shape.Angle = 38f;
        ps.Shape.Radius = 0.35f;
        ps.ColorOverLifetime.Enabled = true;
        // Droplets stay opaque for 70% of their life and fade only over the last 30%.
        ps.ColorOverLifetime.Color = new Gradient((0f, White), (0.7f, White), (1f, White.WithAlpha(0f)));
        return new GameObject("Droplets") { Components = { ps } };
    }

    private static GameObject Bubbles(Sprite? sprite, int count, float lifetime)
    {
        // Slow speeds and order 30 keep the bubbles behind the splash picture (45) and the
        // droplets (60).
        var ps = System(sprite, lifetime, count, 0.6f, 1.6f, 0.22f, order: 30);
        ps.StartLifetime = MinMaxCurve.Between(lifetime * 0.5f, lifetime);
        ps.StartSize = MinMaxCurve.Between(0.12f, 0.3f);
        // Negative gravity makes the bubbles rise instead of fall.
        ps.GravityModifier = -0.15f;
        ps.Shape.Kind = ParticleShapeKind.Box;
        ps.Shape.BoxSize = new Vector2(1.2f, 0.6f);
        // The spawn box is shifted down so that bubbles start below the effect's point and drift
        // up towards it.
        ps.Shape.Offset = new Vector2(0f, -0.6f);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient((0f, White.WithAlpha(0.9f)), (1f, White.WithAlpha(0f)));
        return new GameObject("Bubbles") { Components = { ps } };
    }

    private static GameObject Dust(Sprite? sprite, int count, float lifetime)
    {
        // No gravity is set for dust; the wide cone and low speeds let it spread and hang near the
        // bounce.
        var ps = System(sprite, lifetime, count, 0.8f, 2.4f, 0.6f, order: 60);
        ps.StartLifetime = MinMaxCurve.Between(lifetime * 0.6f, lifetime);
        ps.StartSize = MinMaxCurve.Between(0.45f, 0.8f);
        ps.Shape.Kind = ParticleShapeKind.Cone;
        ps.Shape.Angle = 75f;
        ps.Shape.Radius = 0.3f;
        ps.SizeOverLifetime.Enabled = true;
        // Each puff swells from 0.6 to 1.4 while its alpha falls from the very start, so it thins
        // out instead of popping away.
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient((0f, White), (1f, White.WithAlpha(0f)));
        return new GameObject("Dust") { Components = { ps } };
    }

    private static GameObject Sparkles(Sprite? sprite, int count)
    {
        // Used by the landmark hit as it stands, and by the record burst, which then overrides
        // lifetime, speed, gravity and colour. A change here to size, circle, rotation or fade
        // therefore shows in both.
        var ps = System(sprite, 0.9f, count, 2f, 5f, 0.45f, order: 75);
        ps.StartLifetime = MinMaxCurve.Between(0.5f, 0.9f);
        ps.StartColor = new MinMaxColor(Sun, Glow);
        ps.StartRotation = MinMaxCurve.Between(0f, 90f);
        ps.Shape.Kind = ParticleShapeKind.Circle;
        ps.Shape.Radius = 0.4f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient((0f, White), (0.6f, White), (1f, White.WithAlpha(0f)));
        return new GameObject("Sparkles") { Components = { ps } };
    }

    private static GameObject Pieces(Sprite? sprite, int count)
    {
        // No colour fade is set here, so pieces keep their alpha until their lifetime of 0.5 to
        // 0.8 seconds ends.
        var ps = System(sprite, 0.8f, count, 3f, 6f, 0.3f, order: 72);
        ps.StartLifetime = MinMaxCurve.Between(0.5f, 0.8f);
        ps.GravityModifier = 1.2f;
        // The range is symmetric around zero, so pieces tumble in both directions.
        ps.AngularVelocity = MinMaxCurve.Between(-360f, 360f);
        ps.Shape.Kind = ParticleShapeKind.Cone;
        ps.Shape.Angle = 60f;
        return new GameObject("Pieces") { Components = { ps } };
    }

    /// <summary>A one-shot system: one burst at its start, no steady emission.</summary>
    private static ParticleSystem System(Sprite? sprite, float lifetime, int burst, float minSpeed, float maxSpeed, float size, int order)
    {
        // Duration covers only the moment of emission; particles live on for their own lifetime.
        // Equal speeds give a constant, as with the ripple's 0 and 0. MaxParticles matches the
        // burst, so raising a count needs no second change, and it stays at least 1 even for a
        // burst of zero.
        var ps = new ParticleSystem
        {
            Duration = 0.1f,
            Loop = false,
            PlayOnAwake = true,
            StartLifetime = lifetime,
            StartSpeed = minSpeed == maxSpeed ? minSpeed : MinMaxCurve.Between(minSpeed, maxSpeed),
            StartSize = size,
            SimulationSpace = ParticleSimulationSpace.Local,
            Sprite = sprite,
            MaxParticles = Math.Max(1, burst),
            SortingLayer = BackdropLayers.Front,
            SortingOrder = order,
        };
        // With the steady rate at zero, the burst at time 0 is the only source of particles.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, burst));
        return ps;
    }
}
