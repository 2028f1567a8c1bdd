using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Play;

namespace Zefrin.Game.World;

/// <summary>
/// The obstacle, landmark and coin templates of the flight, built in code and registered under the paths the
/// data tables name ("Obstacles/…", "Coins/…").
///
/// Every template is a root (placed by the world at the spawn x and the table's height) with a "Collider" child on
/// the "Obstacles" layer that carries the collider, the obstacle component and the normal picture; the reactions
/// (hit, broken, collided) are inactive siblings with their own picture. Since every reaction hides the collider
/// object, the obstacle then shows its reaction picture and cannot be hit again. Sea-level pictures stand on the
/// sea line <see cref="SeaLine"/> (the fish's bounce height).
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>The sea surface in the obstacles' local space (the fish's default bounce height).</summary>
    public const float SeaLine = -3f;

    /// <summary>The sorting layer of everything the world spawns.</summary>
    public const string SortingLayer = "Obstacles";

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

    public static readonly string[] CoinPaths = { "Coins/Coin", "Coins/BigCoin", "Coins/StarCoin" };

    /// <summary>Registers every obstacle, landmark and coin template on the host.</summary>
    public static void Register(GameHost host)
    {
        var t = host.Templates;
        var art = new Art(host);
        t.Register("Obstacles/Sunfish", () => Bounceable(art, "Sunfish", "Sunfish", "Sunfish_Hit", ObstacleType.Sunfish, BounceType.Normal,
            isLand: false, seaLevel: true, circle: (new Vector2(0f, 0.6f), 0.95f)));
        t.Register("Obstacles/Dolphin", () => Bounceable(art, "Dolphin", "Dolphin", "Dolphin_Hit", ObstacleType.Animal, BounceType.High,
            isLand: false, seaLevel: true, box: (new Vector2(0f, 0.45f), new Vector2(2.0f, 0.9f))));
        t.Register("Obstacles/Seal", () => Bounceable(art, "Seal", "Seal", "Seal_Hit", ObstacleType.Animal, BounceType.Normal,
            isLand: false, seaLevel: true, box: (new Vector2(0f, 0.55f), new Vector2(1.7f, 1.0f))));
        t.Register("Obstacles/Turtle", () => Bounceable(art, "Turtle", "Turtle", "Turtle_Hit", ObstacleType.Animal, BounceType.Low,
            isLand: false, seaLevel: true, box: (new Vector2(0f, 0.25f), new Vector2(2.0f, 0.6f))));
        t.Register("Obstacles/LittleFish", () => Bounceable(art, "LittleFish", "LittleFish", null, ObstacleType.Little, BounceType.Low,
            isLand: false, seaLevel: true, circle: (new Vector2(0f, 0.4f), 0.4f), pictureY: 0.4f));
        t.Register("Obstacles/Seagull", () => Bounceable(art, "Seagull", "Seagull", "Seagull_Down", ObstacleType.Bird, BounceType.Normal,
            isLand: false, seaLevel: false, circle: (Vector2.Zero, 0.6f)));
        t.Register("Obstacles/Crow", () => Bounceable(art, "Crow", "Crow", "Crow_Down", ObstacleType.Bird, BounceType.Low,
            isLand: false, seaLevel: false, circle: (Vector2.Zero, 0.55f)));
        t.Register("Obstacles/OldMan", () => Bounceable(art, "OldMan", "OldMan", "OldMan_Hit", ObstacleType.OldMan, BounceType.High,
            isLand: true, seaLevel: true, box: (new Vector2(0f, 0.8f), new Vector2(2.3f, 1.6f)), collidable: true, bonus: true));
        t.Register("Obstacles/Pelican", () => Pelican(art));
        t.Register("Obstacles/PalmTree", () => Bounceable(art, "PalmTree", "PalmTree", "PalmTree_Hit", ObstacleType.PalmTree, BounceType.SP_PalmTree,
            isLand: true, seaLevel: true, box: (new Vector2(0f, 1.9f), new Vector2(2.4f, 3.0f)), collidable: true));
        t.Register("Obstacles/TreasureBox", () => Bounceable(art, "TreasureBox", "TreasureBox", "TreasureBox_Open", ObstacleType.TreasureBox, BounceType.High,
            isLand: true, seaLevel: true, box: (new Vector2(0f, 0.55f), new Vector2(1.5f, 1.0f)), bonus: true));
        t.Register("Obstacles/Sheep", () => SheepObstacle(art));
        t.Register("Obstacles/Vortex", () => Bounceable(art, "Vortex", "Vortex", null, ObstacleType.None, BounceType.SP_Vortex,
            isLand: false, seaLevel: true, box: (new Vector2(0f, 0f), new Vector2(2.6f, 0.8f)), dive: true, pictureY: 0f));
        t.Register("Obstacles/LakeMonster", () => LakeMonster(art));
        t.Register("Obstacles/Rock", () => Rock(art));
        t.Register("Obstacles/Landmark_Lighthouse", () => LandmarkObstacle(art, "Landmark_Lighthouse", new Vector2(0f, 2.6f), new Vector2(2.4f, 4.8f)));
        t.Register("Obstacles/Landmark_Windmill", () => LandmarkObstacle(art, "Landmark_Windmill", new Vector2(0f, 2.4f), new Vector2(2.8f, 4.4f)));
        t.Register("Obstacles/Landmark_Castle", () => LandmarkObstacle(art, "Landmark_Castle", new Vector2(0f, 2.0f), new Vector2(4.2f, 3.8f)));
        t.Register("Obstacles/Landmark_Pyramid", () => LandmarkObstacle(art, "Landmark_Pyramid", new Vector2(0f, 1.6f), new Vector2(4.4f, 3.0f)));
        t.Register("Obstacles/Landmark_Tower", () => LandmarkObstacle(art, "Landmark_Tower", new Vector2(0f, 2.8f), new Vector2(2.0f, 5.4f)));
        t.Register("Obstacles/Landmark_Statue", () => LandmarkObstacle(art, "Landmark_Statue", new Vector2(0f, 2.6f), new Vector2(2.6f, 5.0f)));
        t.Register("Coins/Coin", () => CoinObject(art, "Coin", 0.32f, 1.5f));
        t.Register("Coins/BigCoin", () => CoinObject(art, "BigCoin", 0.5f, 5f));
        t.Register("Coins/StarCoin", () => CoinObject(art, "StarCoin", 0.55f, 10f));
    }

    /// <summary>Sprites by picture name, loaded once per host.</summary>
    private sealed class Art
    {
        private readonly GameHost host;
        private readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);

        public Art(GameHost host) => this.host = host;

        public Sprite? Get(string folder, string name)
        {
            string path = "Art/" + folder + "/" + name;
            if (!cache.TryGetValue(path, out var s))
            {
                s = host.Resources.LoadSprite(path);
                cache[path] = s;
            }
            return s;
        }

        public Sprite? Obstacle(string name) => Get("Obstacles", name);
    }

    private static GameObject Picture(string name, Sprite? sprite, float y = 0f, int order = 0) => new(name)
    {
        Transform = { LocalPosition = new Vector3(0f, y, 0f) },
        Components = { new SpriteRenderer { Sprite = sprite, SortingLayer = SortingLayer, SortingOrder = order } },
    };

    private static GameObject ColliderObject(Collider2D collider, Component obstacle, params GameObject[] children)
    {
        var go = new GameObject("Collider") { Layer = WorldLayers.Obstacles };
        go.AddComponent(collider);
        go.AddComponent(obstacle);
        foreach (var c in children) go.Children.Add(c);
        return go;
    }

    private static Collider2D MakeCollider((Vector2 Center, float Radius)? circle, (Vector2 Center, Vector2 Size)? box, float baseY)
    {
        if (circle is { } c) return new CircleCollider2D { Offset = c.Center + new Vector2(0f, baseY), Radius = c.Radius };
        var b = box ?? (Vector2.Zero, Vector2.One);
        return new BoxCollider2D { Offset = b.Center + new Vector2(0f, baseY), Size = b.Size };
    }

    private static GameObject Bounceable(Art art, string name, string picture, string? hitPicture, ObstacleType type, BounceType bounce,
        bool isLand, bool seaLevel, (Vector2, float)? circle = null, (Vector2, Vector2)? box = null,
        bool collidable = false, bool bonus = false, bool dive = false, float? pictureY = null)
    {
        float baseY = seaLevel ? SeaLine : 0f;
        float drawY = baseY + (pictureY ?? 0f);
        var reaction = Picture("Reaction", art.Obstacle(hitPicture ?? picture), drawY);
        reaction.SetActive(false);
        var obstacle = new BounceableObstacle
        {
            obstacleType = type,
            bounceType = bounce,
            isLand = isLand,
            isCollidable = collidable,
            hasBonus = bonus,
            isDive = dive,
            hitEffect = reaction,
            breakEffect = reaction,
            collisionEffect = reaction,
            Animator = new AnimatorParameters(),
        };
        if (dive) obstacle.hitTriggerName = "Dive";
        var root = new GameObject("Obstacle_" + name);
        root.Children.Add(ColliderObject(MakeCollider(circle, box, baseY), obstacle, Picture("Picture", art.Obstacle(picture), drawY)));
        root.Children.Add(reaction);
        return root;
    }

    private static GameObject Pelican(Art art)
    {
        var ride = Picture("Ride", art.Obstacle("Pelican_Ride"), 0f, 2);
        ride.SetActive(false);
        var obstacle = new BounceableObstacle
        {
            obstacleType = ObstacleType.Perican,
            bounceType = BounceType.High,
            isLand = false,
            isPerican = true,
            hitEffect = ride,
            breakEffect = ride,
            Animator = new AnimatorParameters(),
        };
        obstacle.hitTriggerName = "Ride";
        var root = new GameObject(PelicanRootName);
        root.Children.Add(ColliderObject(new CircleCollider2D { Radius = 0.75f }, obstacle, Picture("Picture", art.Obstacle("Pelican"))));
        root.Children.Add(ride);
        return root;
    }

    private static GameObject SheepObstacle(Art art)
    {
        var shadow = Picture("Shadow", art.Obstacle("Sheep_Shadow"), SeaLine, -1);
        var reaction = Picture("Reaction", art.Obstacle("Sheep"), 0f);
        reaction.SetActive(false);
        var obstacle = new BounceableObstacle
        {
            obstacleType = ObstacleType.Animal,
            bounceType = BounceType.SP_Sheep,
            isLand = true,
            hitEffect = reaction,
            breakEffect = reaction,
            Animator = new AnimatorParameters(),
        };
        var body = new GameObject("Body")
        {
            Transform = { LocalPosition = new Vector3(0f, 0f, 0f) },
        };
        body.AddComponent(new Sheep { shadow = shadow });
        body.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(0f, SeaLine + 0.6f), Size = new Vector2(1.3f, 1.1f) },
            obstacle, Picture("Picture", art.Obstacle("Sheep"), SeaLine)));
        reaction.Transform.LocalPosition = new Vector3(0f, SeaLine, 0f);
        body.Children.Add(reaction);
        var root = new GameObject("Obstacle_Sheep");
        root.Children.Add(body);
        root.Children.Add(shadow);
        return root;
    }

    private static GameObject LakeMonster(Art art)
    {
        var reaction = Picture("Reaction", art.Obstacle("LakeMonster_Hit"), SeaLine);
        reaction.SetActive(false);
        BounceableObstacle Part(BounceType bounce) => new()
        {
            obstacleType = ObstacleType.None,
            bounceType = bounce,
            isLand = false,
            hitEffect = reaction,
            breakEffect = reaction,
            Animator = new AnimatorParameters(),
        };
        var head = Part(BounceType.SP_Nessie1);
        var back = Part(BounceType.SP_Nessie2);
        var headObject = ColliderObject(new CircleCollider2D { Offset = new Vector2(0.7f, SeaLine + 2.4f), Radius = 0.55f }, head,
            Picture("Picture", art.Obstacle("LakeMonster"), SeaLine));
        var backObject = ColliderObject(new BoxCollider2D { Offset = new Vector2(-0.5f, SeaLine + 0.5f), Size = new Vector2(1.8f, 0.8f) }, back);
        // The two humps are one animal: whichever is hit, both go.
        head.obstacleArray = new Obstacle[] { back };
        back.obstacleArray = new Obstacle[] { head };
        var root = new GameObject("Obstacle_LakeMonster");
        root.Children.Add(headObject);
        root.Children.Add(backObject);
        root.Children.Add(reaction);
        return root;
    }

    private static GameObject Rock(Art art)
    {
        var pieces = new GameObject("Pieces");
        pieces.Children.Add(Picture("Piece1", art.Obstacle("Rock_Piece1"), SeaLine + 0.4f));
        pieces.Children.Add(Picture("Piece2", art.Obstacle("Rock_Piece2"), SeaLine + 0.9f));
        pieces.Children.Add(Picture("Piece3", art.Obstacle("Rock_Piece3"), SeaLine + 0.2f));
        pieces.SetActive(false);
        var obstacle = new BreakObstacle
        {
            isLand = true,
            isCollidable = true,
            breakEffect = pieces,
            collisionEffect = pieces,
            Animator = new AnimatorParameters(),
        };
        var root = new GameObject("Obstacle_Rock");
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = new Vector2(0f, SeaLine + 0.8f), Size = new Vector2(1.8f, 1.5f) }, obstacle,
            Picture("Picture", art.Obstacle("Rock"), SeaLine)));
        root.Children.Add(pieces);
        return root;
    }

    private static GameObject LandmarkObstacle(Art art, string picture, Vector2 center, Vector2 size)
    {
        var bonus = Picture("Bonus", art.Get("Effects", "LandmarkBonus"), SeaLine + size.Y + 1.2f, 3);
        var obstacle = new BounceableObstacle
        {
            // Landmarks always bounce (they are never smashed) and count for no mission of their own.
            obstacleType = ObstacleType.PalmTree,
            bounceType = BounceType.High,
            isLand = true,
            isLandmark = true,
            hitTriggerName = "",
            Animator = new AnimatorParameters(),
        };
        var root = new GameObject("Obstacle_" + picture);
        root.AddComponent(new Landmark { bonusEffect = bonus });
        root.Children.Add(Picture("Picture", art.Obstacle(picture), SeaLine, -2));
        if (picture == "Landmark_Windmill")
            root.Children.Add(Picture("Sails", art.Obstacle("Landmark_Windmill_Sails"), SeaLine + 3.6f, -1));
        root.Children.Add(ColliderObject(new BoxCollider2D { Offset = center + new Vector2(0f, SeaLine), Size = size }, obstacle));
        root.Children.Add(bonus);
        return root;
    }

    private static GameObject CoinObject(Art art, string picture, float radius, float height)
    {
        var sparkle = Picture("Sparkle", art.Get("Effects", "StarBurst"), 0f, 4);
        sparkle.SetActive(false);
        var visible = Picture("Picture", art.Get("Coins", picture), 0f, 4);
        var root = new GameObject("Coin_" + picture)
        {
            Layer = WorldLayers.Obstacles,
            Transform = { LocalPosition = new Vector3(0f, height, 0f) },
        };
        root.AddComponent(new CircleCollider2D { Radius = radius });
        root.AddComponent(new Coin { coinObject = visible, hitEffect = sparkle });
        root.Children.Add(visible);
        root.Children.Add(sparkle);
        return root;
    }
}
