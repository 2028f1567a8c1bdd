/*
 * Turns sprites, animator controllers and numbers into factories that build object trees for
 * everything the player can hit or collect. Register, the entry point, makes the sprite cache and
 * the shared controllers first, then registers lambdas that capture them; no obstacle tree exists
 * until a lambda runs. Inside a lambda, a method such as Bounceable or Rock assembles the tree
 * from small helpers (Root, BodyWith, ColliderObject, Burst) and links the obstacle component to
 * the root's animator through an AnimatorAdapter. Controllers and sprites are shared between
 * trees, while objects and components are new for every build. Heights fed to a controller and to
 * its tree must agree.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// The obstacle, landmark and coin templates of the flight, built in code and registered under the paths the
/// data tables name ("Obstacles/…", "Coins/…").
///
/// Every template is a root (placed by the world at the spawn x and the table's height) carrying the object's
/// <see cref="Animator"/> (controllers of <see cref="ObstacleLooks"/>), a "Body" with its "Picture" that the
/// animator moves and poses, and a "Collider" child on the "Obstacles" layer that carries the collider and the
/// obstacle component. Every reaction hides the collider object, so the obstacle cannot be hit again, while the
/// animator on the root (which stays active) plays the reaction. Loose pieces (rock chips, feathers, planks,
/// spilt coins) wait inactive in an effect object the reaction shows, then fly off on their own
/// (<see cref="FlyingPiece"/>). Sea-level pictures stand on the sea line <see cref="SeaLine"/> (the fish's
/// bounce height).
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>The sea surface in the obstacles' local space (the fish's default bounce height).</summary>
    public const float SeaLine = -3f;

    /// <summary>The sorting layer of everything the world spawns.</summary>
    public const string SortingLayer = "Obstacles";

    /// <summary>
    /// The pelican's root takes this name instead of "Obstacle_" plus its picture name, which would
    /// give "Obstacle_Pelican". Code that looks for the root by name has to use the constant.
    /// </summary>
    public const string PelicanRootName = "Obstacle_bird_pelican";

    /// <summary>Every obstacle template path this class registers.</summary>
    public static readonly string[] ObstaclePaths =
    {
        "Obstacles/Sunfish", "Obstacles/Dolphin", "Obstacles/Seal", "Obstacles/Turtle", "Obstacles/LittleFish",
        "Obstacles/Seagull", "Obstacles/Crow", "Obstacles/OldMan", "Obstacles/Pelican", "Obstacles/PalmTree",
        "Obstacles/TreasureBox", "Obstacles/Sheep", "Obstacles/Vortex", "Obstacles/LakeMonster", "Obstacles/Rock",
        "Obstacles/Landmark_Lighthouse", "Obstacles/Landmark_Windmill", "Obstacles/Landmark_Castle",
        "Obstacles/Landmark_Pyramid", "Obstacles/Landmark_Tower", "Obstacles/Landmark_Statue",
    };

    /// <summary>
    /// Kept by hand beside the RegisterCoin calls, which build the same paths as "Coins/" plus the
    /// picture name. A new coin needs an entry here and a call there.
    /// </summary>
    public static readonly string[] CoinPaths = { "Coins/Coin", "Coins/BigCoin", "Coins/StarCoin" };

    /// <summary>Registers every obstacle, landmark and coin template on the host.</summary>
    public static void Register(GameHost host)
    {
        var t = host.Templates;
        // The registered lambdas capture this cache, so it lives as long as they do and serves
        // pictures that are first asked for when a template is built.
        var art = new Art(host);
        // Fills in the usual picture names for a creature. Without an explicit hit picture the
        // name gets "_Hit", so "Seal" uses "Seal_Hit"; without a down picture the creature look
        // receives null. The base height given here must equal the height of the "Body" in the
        // matching template, or the animation and the built tree disagree about where the creature
        // rests.
        AnimatorController Look(string name, IdleMotion idle, BreakMotion leave, float baseY, float amplitude, float period, float tilt,
            string? hit = null, string? down = null) =>
            ObstacleLooks.Creature(new CreatureLook(art.Obstacle(name), art.Obstacle(hit ?? name + "_Hit"), baseY, idle, leave,
                down == null ? null : art.Obstacle(down), amplitude, period, tilt));

        // Controllers are built once per host and shared by every copy of their template.
        var sunfish = Look("Sunfish", IdleMotion.Bob, BreakMotion.Fling, SeaLine, 0.08f, 2.6f, 2f);
        var dolphin = Look("Dolphin", IdleMotion.Bob, BreakMotion.Fling, SeaLine, 0.1f, 2f, 4f);
        var seal = Look("Seal", IdleMotion.Bob, BreakMotion.Fling, SeaLine, 0.07f, 2.4f, 3f);
        var turtle = Look("Turtle", IdleMotion.Bob, BreakMotion.Fling, SeaLine, 0.05f, 3f, 1.5f);
        // The base height is -3 + 0.4 = -2.6, the same sum Bounceable makes from the sea line and
        // the pictureY of 0.4 passed at registration. Change both together.
        var littleFish = Look("LittleFish", IdleMotion.Bob, BreakMotion.Fling, SeaLine + 0.4f, 0.08f, 0.9f, 8f);
        // Birds use base height 0 because their templates pass seaLevel false, so body and
        // collider stay at the root's own height rather than at the sea line.
        var seagull = Look("Seagull", IdleMotion.Flap, BreakMotion.Tumble, 0f, 0.1f, 0.5f, 3f, down: "Seagull_Down");
        var crow = Look("Crow", IdleMotion.Flap, BreakMotion.Tumble, 0f, 0.08f, 0.42f, 3f, down: "Crow_Down");
        var palm = Look("PalmTree", IdleMotion.Sway, BreakMotion.Topple, SeaLine, 0f, 3.2f, 1.2f);
        var lakeMonster = Look("LakeMonster", IdleMotion.Bob, BreakMotion.Fling, SeaLine, 0.05f, 3f, 1.5f);
        var pelican = ObstacleLooks.Pelican(art.Obstacle("Pelican"), art.Obstacle("Pelican_Down"), art.Obstacle("Pelican_Ride"));
        // This hat offset is computed from the same picture as the local position of the "Hat"
        // object in OldManObstacle, so the controller and the tree start from one place.
        var oldMan = ObstacleLooks.OldMan(SeaLine, OldManHat.At(art.Obstacle("OldMan_Hit")));
        var treasure = ObstacleLooks.TreasureBox(SeaLine, art.Obstacle("TreasureBox"), art.Obstacle("TreasureBox_Open"), art.Obstacle("TreasureBox_Broken"));
        // A throwaway Sheep is made just to read its default time. SheepObstacle leaves that field
        // at its default too, so the controller and the component agree; setting time there would
        // mean passing the same value here.
        var sheep = ObstacleLooks.Sheep(new Sheep().time);
        // The flattening factor goes to the controller as well as to the body and picture scales
        // in Vortex, so all of them have to use the one constant.
        var vortex = ObstacleLooks.Vortex(VortexFlatten);
        var rock = ObstacleLooks.Rock();
        var landmark = ObstacleLooks.Landmark(sails: false);
        // Kept apart from the plain landmark controller because LandmarkObstacle adds a "Sails"
        // object to the windmill alone.
        var windmill = ObstacleLooks.Landmark(sails: true);

        // Collider centres of sea-level obstacles are written relative to the sea line. Here 0.6
        // becomes a local offset of -3 + 0.6 = -2.4 in MakeCollider.
        t.Register("Obstacles/Sunfish", () => Bounceable(art, "Sunfish", sunfish, ObstacleType.Sunfish, BounceType.Normal,
            isLand: false, seaLevel: true, circle: (new Vector2(0f, 0.6f), 0.95f)));
        t.Register("Obstacles/Dolphin", () => Bounceable(art, "Dolphin", dolphin, ObstacleType.Animal, BounceType.High,
            isLand: false, seaLevel: true, box: (new Vector2(0f, 0.45f), new Vector2(2.0f, 0.9f))));
        t.Register("Obstacles/Seal", () => Bounceable(art, "Seal", seal, ObstacleType.Animal, BounceType.Normal,
            isLand: false, seaLevel: true, box: (new Vector2(0f, 0.55f), new Vector2(1.7f, 1.0f))));
        t.Register("Obstacles/Turtle", () => Bounceable(art, "Turtle", turtle, ObstacleType.Animal, BounceType.Low,
            isLand: false, seaLevel: true, box: (new Vector2(0f, 0.25f), new Vector2(2.0f, 0.6f))));
        t.Register("Obstacles/LittleFish", () => Bounceable(art, "LittleFish", littleFish, ObstacleType.Little, BounceType.Low,
            isLand: false, seaLevel: true, circle: (new Vector2(0f, 0.4f), 0.4f), pictureY: 0.4f));
        // Feathers is called inside the lambda so that every bird built gets its own burst. Made
        // once outside, a single object would be added under several roots.
        t.Register("Obstacles/Seagull", () => Bounceable(art, "Seagull", seagull, ObstacleType.Bird, BounceType.Normal,
            isLand: false, seaLevel: false, circle: (Vector2.Zero, 0.6f), effect: Feathers(art)));
        t.Register("Obstacles/Crow", () => Bounceable(art, "Crow", crow, ObstacleType.Bird, BounceType.Low,
            isLand: false, seaLevel: false, circle: (Vector2.Zero, 0.55f), effect: Feathers(art)));
        t.Register("Obstacles/OldMan", () => OldManObstacle(art, oldMan));
        t.Register("Obstacles/Pelican", () => Pelican(art, pelican));
        t.Register("Obstacles/PalmTree", () => Bounceable(art, "PalmTree", palm, ObstacleType.PalmTree, BounceType.SP_PalmTree,
            isLand: true, seaLevel: true, box: (new Vector2(0f, 1.9f), new Vector2(2.4f, 3.0f)), collidable: true));
        t.Register("Obstacles/TreasureBox", () => TreasureBox(art, treasure));
        t.Register("Obstacles/Sheep", () => SheepObstacle(art, sheep));
        t.Register("Obstacles/Vortex", () => Vortex(art, vortex));
        t.Register("Obstacles/LakeMonster", () => LakeMonster(art, lakeMonster));
        t.Register("Obstacles/Rock", () => Rock(art, rock));
        // The box is measured from the sea line, and its height also places the bonus halo, so
        // resizing a landmark's collider moves the halo as well.
        t.Register("Obstacles/Landmark_Lighthouse", () => LandmarkObstacle(art, landmark, "Landmark_Lighthouse", new Vector2(0f, 2.6f), new Vector2(2.4f, 4.8f)));
        t.Register("Obstacles/Landmark_Windmill", () => LandmarkObstacle(art, windmill, "Landmark_Windmill", new Vector2(0f, 2.4f), new Vector2(2.8f, 4.4f)));
        t.Register("Obstacles/Landmark_Castle", () => LandmarkObstacle(art, landmark, "Landmark_Castle", new Vector2(0f, 2.0f), new Vector2(4.2f, 3.8f)));
        t.Register("Obstacles/Landmark_Pyramid", () => LandmarkObstacle(art, landmark, "Landmark_Pyramid", new Vector2(0f, 1.6f), new Vector2(4.4f, 3.0f)));
        t.Register("Obstacles/Landmark_Tower", () => LandmarkObstacle(art, landmark, "Landmark_Tower", new Vector2(0f, 2.8f), new Vector2(2.0f, 5.4f)));
        t.Register("Obstacles/Landmark_Statue", () => LandmarkObstacle(art, landmark, "Landmark_Statue", new Vector2(0f, 2.6f), new Vector2(2.6f, 5.0f)));
        // The last two numbers are the collider radius and the height of the coin's root, not its
        // picture size, which comes from the sprite.
        RegisterCoin(t, art, "Coin", 0.32f, 1.5f);
        RegisterCoin(t, art, "BigCoin", 0.5f, 5f);
        RegisterCoin(t, art, "StarCoin", 0.55f, 10f);
    }

    /// <summary>The whirlpool's picture turns inside a body flattened to this height factor (it lies on the sea).</summary>
    private const float VortexFlatten = 0.4f;

    /// <summary>Sprites by picture name, loaded once per host.</summary>
    private sealed class Art
    {
        private readonly GameHost host;
        /// <summary>
        /// Null results are stored too, so a picture that did not load is not asked for again by
        /// this cache. Keys are full paths and case-sensitive.
        /// </summary>
        private readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);

        public Art(GameHost host) => this.host = host;

        public Sprite? Get(string folder, string name)
        {
            string path = "Art/" + folder + "/" + name;
            // Tests for the key and not for a null value, which is what lets a stored null count
            // as an answer.
            if (!cache.TryGetValue(path, out var s))
            {
                s = host.Resources.LoadSprite(path);
                cache[path] = s;
            }
            return s;
        }

        public Sprite? Obstacle(string name) => Get("Obstacles", name);
    }

    /// <summary>Where the hat sits in the old man's shouting picture, and the cut between hat and man.</summary>
    private static class OldManHat
    {
        // Measured on the 260×220 picture: the hat's centre and the line just above his head, from the top edge.
        private const float CentreX = 161f, CentreFromTop = 19f, CutFromTop = 47f;

        /// <summary>
        /// The share of the picture's height that belongs to the hat: 47 / 220, about 0.21. The cut
        /// is in pixels, so a picture redrawn at another size needs new measurements.
        /// </summary>
        public static float TopBand(Sprite? s) => CutFromTop / Height(s);
        /// <summary>
        /// The hat's centre as a fraction of the picture, with y turned round because the
        /// measurement runs down from the top while pivots run up from the bottom: 161 / 260 = 0.62
        /// and 1 - 19 / 220 = 0.91.
        /// </summary>
        public static Vector2 Pivot(Sprite? s) => new(CentreX / Width(s), 1f - CentreFromTop / Height(s));

        /// <summary>The hat's centre relative to the picture's pivot, in world units.</summary>
        public static Vector2 At(Sprite? s)
        {
            // Takes the difference of two pivot fractions, turns it into pixels and then into
            // units. With the fallback values that is (161 - 130, 201 - 33) = (31, 168) pixels, or
            // (0.31, 1.68) units at 100 pixels per unit.
            var pivot = s?.Pivot ?? new Vector2(0.5f, 0.15f);
            var d = (Pivot(s) - pivot) * new Vector2(Width(s), Height(s));
            return d / (s?.PixelsPerUnit ?? 100f);
        }

        /// <summary>
        /// A missing sprite falls back to the measured picture size, so the fractions stay defined
        /// and the template can still be built.
        /// </summary>
        private static float Width(Sprite? s) => s?.WidthPixels ?? 260f;
        private static float Height(Sprite? s) => s?.HeightPixels ?? 220f;
    }

    /// <summary>
    /// One sprite on its own object, raised by y within its parent. A null sprite is accepted and
    /// still yields the object and renderer, so the tree keeps its shape when a picture is missing.
    /// </summary>
    private static GameObject Picture(string name, Sprite? sprite, float y = 0f, int order = 0) => new(name)
    {
        Transform = { LocalPosition = new Vector3(0f, y, 0f) },
        Components = { new SpriteRenderer { Sprite = sprite, SortingLayer = SortingLayer, SortingOrder = order } },
    };

    /// <summary>A template root carrying its animator (and, for idle loops that should not march in step, a random phase).</summary>
    private static GameObject Root(string name, AnimatorController controller, out Animator animator, bool randomPhase = true)
    {
        var root = new GameObject(name);
        // Handed back through the out parameter because the obstacle component sits on another
        // object and needs this animator wrapped in an AnimatorAdapter.
        animator = root.AddComponent(new Animator(controller));
        if (randomPhase) root.AddComponent(new LookPhase());
        return root;
    }

    /// <summary>The object the animator moves ("Body", at the picture's height) holding the posed "Picture".</summary>
    private static GameObject BodyWith(float y, Sprite? sprite, int order = 0, params GameObject[] more)
    {
        var body = new GameObject("Body") { Transform = { LocalPosition = new Vector3(0f, y, 0f) } };
        // "Picture" has to be the first child: Vortex and LandmarkObstacle reach it with
        // GetChild(0). Extra parts are added after it.
        body.Children.Add(Picture("Picture", sprite, 0f, order));
        foreach (var m in more) body.Children.Add(m);
        return body;
    }

    /// <summary>
    /// Puts the collider and its obstacle component on one object, set apart from the root and the
    /// body. It may be called more than once for a root; the lake monster gets two children named
    /// "Collider", so that name need not be unique.
    /// </summary>
    private static GameObject ColliderObject(Collider2D collider, Component obstacle)
    {
        var go = new GameObject("Collider") { Layer = WorldLayers.Obstacles };
        go.AddComponent(collider);
        go.AddComponent(obstacle);
        return go;
    }

    private static Collider2D MakeCollider((Vector2 Center, float Radius)? circle, (Vector2 Center, Vector2 Size)? box, float baseY)
    {
        // A circle wins if both shapes are given, and with neither the result is a 1 by 1 box
        // centred at baseY. baseY shifts the centre but not the size, so the seal's box centre of
        // 0.55 ends up at -2.45.
        if (circle is { } c) return new CircleCollider2D { Offset = c.Center + new Vector2(0f, baseY), Radius = c.Radius };
        var b = box ?? (Vector2.Zero, Vector2.One);
        return new BoxCollider2D { Offset = b.Center + new Vector2(0f, baseY), Size = b.Size };
    }

    // ---- loose pieces ----

    /// <summary>An inactive effect object whose pieces fly off when it is shown.</summary>
    private static GameObject Burst(string name, params GameObject[] pieces)
    {
        var go = new GameObject(name);
        foreach (var p in pieces) go.Children.Add(p);
        // The burst starts hidden, with its pieces left active inside it, so showing this one
        // object is enough. It stays at its parent's origin, which means piece positions are in
        // the root's space, and the caller must add it to the root.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The motion becomes a component of this piece, so it must be a new instance for each call.
    /// That is why the callers use small factory functions. The default order of 5 draws pieces in
    /// front of the obstacle pictures.
    /// </summary>
    private static GameObject Piece(string name, Sprite? sprite, Vector2 at, FlyingPiece motion, float scale = 1f, int order = 5) => new(name)
    {
        Transform = { LocalPosition = new Vector3(at, 0f), LocalScale = new Vector3(scale, scale, 1f) },
        Components = { new SpriteRenderer { Sprite = sprite, SortingLayer = SortingLayer, SortingOrder = order }, motion },
    };

    private static GameObject Feathers(Art art)
    {
        var feather = art.Get("Effects", "Feather");
        // A function rather than a shared value, since three feathers need three components. The
        // horizontal range is symmetric, so feathers may drift to either side.
        FlyingPiece Drift() => new()
        {
            velocityMin = new Vector2(-1.6f, 0.4f), velocityMax = new Vector2(1.6f, 2.2f),
            spinMin = -200f, spinMax = 200f, gravity = -2.5f, lifetime = 1.6f, fadeStart = 0.4f,
        };
        return Burst("Feathers",
            Piece("Feather1", feather, new Vector2(-0.2f, 0.1f), Drift(), 0.8f),
            Piece("Feather2", feather, new Vector2(0.15f, 0.2f), Drift(), 0.65f),
            Piece("Feather3", feather, new Vector2(0f, -0.15f), Drift(), 0.7f));
    }

    /// <summary>
    /// Motion for heavy debris, shared by the rock and the treasure box planks. The horizontal
    /// range of 0.5 to 4.5 has no negative part, so chips fly towards positive x, upwards at first
    /// and then pulled down by gravity.
    /// </summary>
    private static FlyingPiece Chip() => new()
    {
        velocityMin = new Vector2(0.5f, 3f), velocityMax = new Vector2(4.5f, 7f),
        spinMin = -540f, spinMax = 540f, gravity = -14f, lifetime = 1.4f, fadeStart = 0.6f,
    };

    /// <summary>
    /// Dust neither spins nor falls: spin and gravity are zero, and it drifts slowly while growing
    /// and fading.
    /// </summary>
    private static FlyingPiece Puff() => new()
    {
        velocityMin = new Vector2(0f, 0.2f), velocityMax = new Vector2(0.4f, 0.5f),
        spinMin = 0f, spinMax = 0f, gravity = 0f, lifetime = 0.8f, fadeStart = 0.2f, growth = 0.8f,
    };

    /// <summary>The collected halo: a flash of the halo swelling away and sparkles and stars thrown out of it.</summary>
    private static GameObject HaloBurst(Art art, Vector3 at)
    {
        // Drops z, because Piece takes a flat position and sets z to 0 itself. The burst is
        // centred where the halo stands in the root's space.
        var centre = new Vector2(at.X, at.Y);
        FlyingPiece Spark() => new()
        {
            velocityMin = new Vector2(-3f, -1f), velocityMax = new Vector2(3f, 4f),
            spinMin = -240f, spinMax = 240f, gravity = -3f, lifetime = 1.2f, fadeStart = 0.45f, growth = 0.4f,
        };
        var sparkle = art.Get("UI", "Sparkle");
        var star = art.Get("UI", "Star");
        // The flash is given order 3, the same as the halo picture it replaces, while the sparks
        // keep the default 5 and are drawn over it. Its equal minimum and maximum spin give a
        // fixed turn of -60 instead of a random one.
        return Burst("HaloBurst",
            Piece("Flash", art.Get("Effects", "LandmarkBonus"), centre, new FlyingPiece
            {
                velocityMin = Vector2.Zero, velocityMax = Vector2.Zero, spinMin = -60f, spinMax = -60f, gravity = 0f,
                lifetime = 0.6f, fadeStart = 0f, growth = 1.6f,
            }, 1f, 3),
            Piece("Spark1", sparkle, centre + new Vector2(-0.4f, 0.2f), Spark(), 0.9f),
            Piece("Spark2", sparkle, centre + new Vector2(0.4f, 0.3f), Spark(), 0.7f),
            Piece("Spark3", sparkle, centre + new Vector2(0f, -0.4f), Spark(), 0.8f),
            Piece("Star1", star, centre + new Vector2(-0.2f, 0.5f), Spark(), 0.5f),
            Piece("Star2", star, centre + new Vector2(0.3f, -0.2f), Spark(), 0.45f),
            Piece("Star3", star, centre + new Vector2(-0.5f, -0.3f), Spark(), 0.4f));
    }

    // ---- obstacles ----

    private static GameObject Bounceable(Art art, string name, AnimatorController look, ObstacleType type, BounceType bounce,
        bool isLand, bool seaLevel, (Vector2, float)? circle = null, (Vector2, Vector2)? box = null,
        bool collidable = false, float? pictureY = null, GameObject? effect = null)
    {
        // One shift serves both picture and collider, so they stay together; pictureY then raises
        // the picture alone. For the little fish the body is at -3 + 0.4 = -2.6 and the circle
        // centre, also 0.4, lands on the same height.
        float baseY = seaLevel ? SeaLine : 0f;
        var root = Root("Obstacle_" + name, look, out var animator);
        // One effect object serves the hit, break and collision reactions. Obstacles registered
        // without an effect keep null in all three fields.
        var obstacle = new BounceableObstacle
        {
            obstacleType = type,
            bounceType = bounce,
            isLand = isLand,
            isCollidable = collidable,
            hitEffect = effect,
            breakEffect = effect,
            collisionEffect = effect,
            Animator = new AnimatorAdapter(animator),
        };
        root.Children.Add(BodyWith(baseY + (pictureY ?? 0f), art.Obstacle(name)));
        root.Children.Add(ColliderObject(MakeCollider(circle, box, baseY), obstacle));
        // The component holds just a reference, so the effect must also join the tree or it would
        // not belong to the built obstacle.
        if (effect != null) root.Children.Add(effect);
        return root;
    }

    private static GameObject OldManObstacle(Art art, AnimatorController look)
    {
        // The shouting picture is drawn as two bands of the same sprite, so that the hat can move
        // apart from the man without a second image.
        var hitPicture = art.Obstacle("OldMan_Hit");
        var root = Root("Obstacle_OldMan", look, out var animator);
        // Both bands start with alpha 0, so just the normal "Picture" is seen until their colour
        // changes.
        var clear = new Color(1f, 1f, 1f, 0f);
        var hitBody = new GameObject("HitBody")
        {
            Components =
            {
                new BandRenderer
                {
                    // The lower band takes what the hat leaves: 1 - 47 / 220, about 0.79. Both
                    // amounts come from TopBand, so the bands meet at the cut with no gap or
                    // overlap.
                    Sprite = hitPicture, Pivot = hitPicture?.Pivot ?? new Vector2(0.5f, 0.15f), Amount = 1f - OldManHat.TopBand(hitPicture),
                    Color = clear, SortingLayer = SortingLayer,
                },
            },
        };
        // The object stands at the hat's centre and its band uses that same point as pivot. The
        // two offsets cancel, so at rest the hat lines up with "HitBody", and a rotation turns it
        // about its own centre.
        var hat = new GameObject("Hat")
        {
            Transform = { LocalPosition = new Vector3(OldManHat.At(hitPicture), 0f) },
            Components =
            {
                new BandRenderer
                {
                    Sprite = hitPicture, Pivot = OldManHat.Pivot(hitPicture), FromTop = true, Amount = OldManHat.TopBand(hitPicture),
                    Color = clear, SortingLayer = SortingLayer, SortingOrder = 1,
                },
            },
        };
        var obstacle = new BounceableObstacle
        {
            obstacleType = ObstacleType.OldMan,
            bounceType = BounceType.High,
            isLand = true,
            isCollidable = true,
            hasBonus = true,
            Animator = new AnimatorAdapter(animator),
        };
        root.Children.Add(BodyWith(SeaLine, art.Obstacle("OldMan"), 0, hitBody, hat));
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(0f, 0.8f + SeaLine), Size = new Vector2(2.3f, 1.6f) }, obstacle));
        return root;
    }

    private static GameObject Pelican(Art art, AnimatorController look)
    {
        // The pelican does not go through Bounceable because it needs its own root name, draw
        // order, ride flag and trigger name.
        var root = Root(PelicanRootName, look, out var animator);
        var obstacle = new BounceableObstacle
        {
            obstacleType = ObstacleType.Perican,
            bounceType = BounceType.High,
            isLand = false,
            isPerican = true,
            hitTriggerName = ObstacleLooks.Ride,
            Animator = new AnimatorAdapter(animator),
        };
        // Drawn in front of the fish's trail: while ridden it carries the fish.
        root.Children.Add(BodyWith(0f, art.Obstacle("Pelican"), 2));
        // No offset is given, so the circle is centred on the root, level with the body at height
        // 0.
        root.Children.Add(ColliderObject(new CircleCollider2D { Radius = 0.75f }, obstacle));
        return root;
    }

    private static GameObject TreasureBox(Art art, AnimatorController look)
    {
        var coin = art.Get("Coins", "Coin");
        FlyingPiece Spill() => new()
        {
            velocityMin = new Vector2(-1.6f, 4f), velocityMax = new Vector2(1.6f, 6.5f),
            spinMin = -360f, spinMax = 360f, gravity = -12f, lifetime = 1.2f, fadeStart = 0.6f,
        };
        // Starting point of the spilt coins, 0.9 above the sea line: -3 + 0.9 = -2.1 in the root's
        // space.
        var top = new Vector2(0f, SeaLine + 0.9f);
        var coins = Burst("Coins",
            Piece("Coin1", coin, top + new Vector2(-0.3f, 0f), Spill(), 0.6f),
            Piece("Coin2", coin, top, Spill(), 0.6f),
            Piece("Coin3", coin, top + new Vector2(0.3f, 0f), Spill(), 0.6f),
            Piece("Coin4", coin, top + new Vector2(0f, 0.2f), Spill(), 0.5f),
            Piece("Sparkle", art.Get("UI", "Sparkle"), top + new Vector2(0f, 0.3f), new FlyingPiece
            {
                velocityMin = Vector2.Zero, velocityMax = Vector2.Zero, spinMin = 90f, spinMax = 120f, gravity = 0f,
                lifetime = 0.6f, fadeStart = 0.3f, growth = 1.5f,
            }));
        var plank = art.Get("Effects", "SmashPiece");
        var planks = Burst("Planks",
            Piece("Plank1", plank, new Vector2(-0.4f, SeaLine + 0.5f), Chip()),
            Piece("Plank2", plank, new Vector2(0f, SeaLine + 0.8f), Chip()),
            Piece("Plank3", plank, new Vector2(0.4f, SeaLine + 0.5f), Chip()));
        var root = Root("Obstacle_TreasureBox", look, out var animator);
        // Two different bursts are wired here: a hit or a collision shows the coins, and a break
        // shows the planks.
        var obstacle = new BounceableObstacle
        {
            obstacleType = ObstacleType.TreasureBox,
            bounceType = BounceType.High,
            isLand = true,
            hasBonus = true,
            hitEffect = coins,
            collisionEffect = coins,
            breakEffect = planks,
            Animator = new AnimatorAdapter(animator),
        };
        root.Children.Add(BodyWith(SeaLine, art.Obstacle("TreasureBox")));
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(0f, 0.55f + SeaLine), Size = new Vector2(1.5f, 1.0f) }, obstacle));
        // Both bursts join the root and not the body, so the body's animation does not carry the
        // flying pieces along.
        root.Children.Add(coins);
        root.Children.Add(planks);
        return root;
    }

    private static GameObject SheepObstacle(Art art, AnimatorController look)
    {
        // The shadow hangs from the root and is handed to the Sheep component by reference. Under
        // "Body" it would be carried along with every movement of the body.
        var shadow = Picture("Shadow", art.Obstacle("Sheep_Shadow"), SeaLine, -1);
        var obstacle = new BounceableObstacle
        {
            obstacleType = ObstacleType.Animal,
            bounceType = BounceType.SP_Sheep,
            isLand = true,
        };
        var body = new GameObject("Body");
        // The component sits on "Body", which also holds the collider and the picture, so whatever
        // moves the body moves both together. "Body" rests at 0 here, and the sea line is in the
        // children's own positions.
        body.AddComponent(new Sheep { shadow = shadow });
        body.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(0f, SeaLine + 0.6f), Size = new Vector2(1.3f, 1.1f) }, obstacle));
        // In this tree the picture is the second child, after the collider, because the body is
        // not made by BodyWith. GetChild(0) would not find the picture.
        body.Children.Add(Picture("Picture", art.Obstacle("Sheep"), SeaLine));
        // The squash keeps time with the hop, which starts with the sheep: no random phase here.
        var root = Root("Obstacle_Sheep", look, out var animator, randomPhase: false);
        // Set late because the obstacle is built before the root that supplies the animator.
        // Without this line the obstacle would have no link to its controller.
        obstacle.Animator = new AnimatorAdapter(animator);
        root.Children.Add(body);
        root.Children.Add(shadow);
        return root;
    }

    private static GameObject Vortex(Art art, AnimatorController look)
    {
        var root = Root("Obstacle_Vortex", look, out var animator);
        var obstacle = new BounceableObstacle
        {
            obstacleType = ObstacleType.None,
            bounceType = BounceType.SP_Vortex,
            isLand = false,
            isDive = true,
            hitTriggerName = ObstacleLooks.Dive,
            Animator = new AnimatorAdapter(animator),
        };
        // The picture is stretched back to a round whirl, turned, and flattened onto the sea again by its body.
        var body = BodyWith(SeaLine, art.Obstacle("Vortex"), -1);
        // The two scales cancel at rest: 0.4 × 2.5 = 1, so the picture first appears as drawn. The
        // body must keep its scale unrotated while the picture turns inside it; turning the body
        // would tilt the flattened shape.
        body.Transform.LocalScale = new Vector3(1f, VortexFlatten, 1f);
        body.Transform.GetChild(0).LocalScale = new Vector3(1f, 1f / VortexFlatten, 1f);
        root.Children.Add(body);
        // Added to the root and not to the scaled body, so the box keeps its stated height of 0.8
        // instead of shrinking to 0.32.
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(0f, SeaLine), Size = new Vector2(2.6f, 0.8f) }, obstacle));
        return root;
    }

    private static GameObject LakeMonster(Art art, AnimatorController look)
    {
        var root = Root("Obstacle_LakeMonster", look, out var animator);
        // Head and back share one adapter, so a reaction triggered by either part plays on the
        // same animator.
        var adapter = new AnimatorAdapter(animator);
        BounceableObstacle Part(BounceType bounce) => new()
        {
            obstacleType = ObstacleType.None,
            bounceType = bounce,
            isLand = false,
            Animator = adapter,
        };
        // Both parts are created before either array is filled, since each one refers to the
        // other.
        var head = Part(BounceType.SP_Nessie1);
        var back = Part(BounceType.SP_Nessie2);
        // The two humps are one animal: whichever is hit, both go.
        head.obstacleArray = new Obstacle[] { back };
        back.obstacleArray = new Obstacle[] { head };
        root.Children.Add(BodyWith(SeaLine, art.Obstacle("LakeMonster")));
        // The head is a circle at (0.7, -0.6) and the back a low box at (-0.5, -2.5). Separate
        // collider objects let the two carry different bounce types.
        root.Children.Add(ColliderObject(new CircleCollider2D { Offset = new Vector2(0.7f, SeaLine + 2.4f), Radius = 0.55f }, head));
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(-0.5f, SeaLine + 0.5f), Size = new Vector2(1.8f, 0.8f) }, back));
        return root;
    }

    private static GameObject Rock(Art art, AnimatorController look)
    {
        var smash = art.Get("Effects", "SmashPiece");
        // Seven-tenths of a unit separate the highest and lowest solid pieces' starts at most,
        // while the dust begins on the sea line with order 4, behind the chips at 5.
        var pieces = Burst("Pieces",
            Piece("Piece1", art.Obstacle("Rock_Piece1"), new Vector2(-0.3f, SeaLine + 0.4f), Chip()),
            Piece("Piece2", art.Obstacle("Rock_Piece2"), new Vector2(0.2f, SeaLine + 0.9f), Chip()),
            Piece("Piece3", art.Obstacle("Rock_Piece3"), new Vector2(0.4f, SeaLine + 0.2f), Chip()),
            Piece("Chip1", smash, new Vector2(0f, SeaLine + 1.1f), Chip(), 0.8f),
            Piece("Chip2", smash, new Vector2(-0.5f, SeaLine + 0.6f), Chip(), 0.6f),
            Piece("Dust", art.Get("Effects", "Dust"), new Vector2(0f, SeaLine), Puff(), 1.2f, 4));
        // A BreakObstacle, so no bounce type is set; break and collision show the same pieces.
        var obstacle = new BreakObstacle
        {
            isLand = true,
            isCollidable = true,
            breakEffect = pieces,
            collisionEffect = pieces,
        };
        var root = Root("Obstacle_Rock", look, out var animator, randomPhase: false);
        obstacle.Animator = new AnimatorAdapter(animator);
        root.Children.Add(BodyWith(SeaLine, art.Obstacle("Rock")));
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(0f, SeaLine + 0.8f), Size = new Vector2(1.8f, 1.5f) }, obstacle));
        root.Children.Add(pieces);
        return root;
    }

    private static GameObject LandmarkObstacle(Art art, AnimatorController look, string picture, Vector2 center, Vector2 size)
    {
        // The halo's height follows the collider's height. For the lighthouse it is -3 + 4.8 + 1.2
        // = 3.0, while the box ends at -3 + 2.6 + 2.4 = 2.0, which leaves one unit between them.
        var bonus = Picture("Bonus", art.Get("Effects", "LandmarkBonus"), SeaLine + size.Y + 1.2f, 3);
        var root = Root("Obstacle_" + picture, look, out var animator, randomPhase: false);
        var obstacle = new BounceableObstacle
        {
            // Landmarks always bounce (they are never smashed) and count for no mission of their own.
            obstacleType = ObstacleType.PalmTree,
            bounceType = BounceType.High,
            isLand = true,
            isLandmark = true,
            Animator = new AnimatorAdapter(animator),
        };
        root.AddComponent(new Landmark { bonusEffect = bonus });
        // Reads the halo's position once, while building, so the burst starts where the halo was
        // placed and does not follow it if it moves later.
        var burst = HaloBurst(art, bonus.Transform.LocalPosition);
        // Landmark and LandmarkHalo both refer to the same halo object, so a change to one
        // component's handling of it affects the other.
        root.AddComponent(new LandmarkHalo { halo = bonus, burst = burst });
        var body = BodyWith(SeaLine, art.Obstacle(picture), -2);
        // The sails are a child of the picture, so they follow its movement, and order -1 puts
        // them in front of the mill at -2. This name test must match the template that Register
        // gives the windmill controller.
        if (picture == "Landmark_Windmill")
            body.Transform.GetChild(0).GameObject.Children.Add(Picture("Sails", art.Obstacle("Landmark_Windmill_Sails"), 3.6f, -1));
        root.Children.Add(body);
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = center + new Vector2(0f, SeaLine), Size = size }, obstacle));
        root.Children.Add(bonus);
        root.Children.Add(burst);
        return root;
    }

    // ---- coins ----

    private static void RegisterCoin(Engine.Scenes.Templates t, Art art, string picture, float radius, float height)
    {
        var face = art.Get("Coins", picture);
        // If the picture is missing, the collider's diameter stands in for its height, for example
        // 0.64 for a radius of 0.32, so both controllers still get a usable size.
        float faceHeight = face?.Size.Y ?? radius * 2f;
        var spin = ObstacleLooks.Coin(face, art.Get("Coins", "Coin_Side"), faceHeight);
        // The star burst is 2 units across: a coin's sparkle is about twice the coin.
        var collect = ObstacleLooks.CoinCollect(faceHeight);
        // The controllers are made before this call and captured, so coins of one kind share them.
        // Each kind needs its own pair because the face and its height differ.
        t.Register("Coins/" + picture, () => CoinObject(art, picture, radius, height, spin, collect));
    }

    private static GameObject CoinObject(Art art, string picture, float radius, float height, AnimatorController spin, AnimatorController collect)
    {
        // The collecting effect has an animator of its own, separate from the spin on the root,
        // and repeats the coin's face as "Pop" beside the star burst.
        var sparkle = new GameObject("Collect")
        {
            Components = { new Animator(collect) },
            Children =
            {
                Picture("Pop", art.Get("Coins", picture), 0f, 4),
                Picture("Sparkle", art.Get("Effects", "StarBurst"), 0f, 5),
            },
        };
        // Starts hidden so the effect waits until something activates it.
        sparkle.SetActive(false);
        var visible = Picture("Picture", art.Get("Coins", picture), 0f, 4);
        // Coins have no "Collider" child: the collider and the Coin component sit on the root, so
        // the root itself carries the obstacle layer. It also holds its own height, from 1.5 for
        // the plain coin to 10 for the star coin.
        var root = new GameObject("Coin_" + picture)
        {
            Layer = WorldLayers.Obstacles,
            Transform = { LocalPosition = new Vector3(0f, height, 0f) },
        };
        root.AddComponent(new CircleCollider2D { Radius = radius });
        // Receives the visible picture and the effect separately, so the coin can be hidden while
        // the root and the effect stay active.
        root.AddComponent(new Coin { coinObject = visible, hitEffect = sparkle });
        root.AddComponent(new Animator(spin));
        // Names the spin state explicitly, whereas Root leaves LookPhase at its default state
        // name.
        root.AddComponent(new LookPhase { stateName = ObstacleLooks.SpinState });
        root.Children.Add(visible);
        root.Children.Add(sparkle);
        return root;
    }
}
