using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// The flight's part of a scene: the world root with its <see cref="WorldManager"/>, the fish with its collision
/// pivot, pictures and the daughter's figures, and the shadow, wired together with the game's tuning. The main
/// scene builds it and adds its camera, display and backdrop; headless runs and tests use it as it is.
/// </summary>
public sealed class FlightRig
{
    private FlightRig(GameObject world, WorldManager worldManager, GameObject fish, Zefrin zefrin)
    {
        World = world;
        WorldManager = worldManager;
        Fish = fish;
        Zefrin = zefrin;
    }

    public GameObject World { get; }
    public WorldManager WorldManager { get; }
    public GameObject Fish { get; }
    public Zefrin Zefrin { get; }

    /// <summary>Where the fish waits on the line before the throw.</summary>
    public static readonly Vector3 DefaultStart = new(0f, 1.5f, 0f);

    /// <summary>
    /// Builds the rig detached, so the caller can adjust it before it wakes; registers the obstacle templates first
    /// if the host has none. Without <paramref name="tables"/> the world reads the shipped tables when it wakes.
    /// </summary>
    public static FlightRig Create(GameHost host, WorldTables? tables, IFlightServices services, Vector3? start = null) =>
        Create<Zefrin>(host, tables, services, start);

    /// <summary>As <see cref="Create"/>, with a fish of the given kind (the tutorial's extends the flight).</summary>
    public static FlightRig Create<TZefrin>(GameHost host, WorldTables? tables, IFlightServices services, Vector3? start = null)
        where TZefrin : Zefrin, new()
    {
        if (!host.Templates.Exists(ObstacleTemplates.ObstaclePaths[0])) ObstacleTemplates.Register(host);
        var art = host.Resources;

        var worldManager = new WorldManager { tables = tables, flightServices = services };
        var world = new GameObject("World") { Components = { worldManager } };

        var shadow = new GameObject("Shadow")
        {
            Transform = { LocalPosition = new Vector3(0f, -3f, 0f) },
            Components = { new SpriteRenderer { Sprite = art.LoadSprite("Art/Characters/Fish/Zefrin_Shadow"), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = -5 } },
        };
        shadow.SetActive(false);

        var pivot = new GameObject("ColliderPivot");
        var body = new SpriteRenderer { Sprite = art.LoadSprite("Art/Characters/Fish/Zefrin_Fly"), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 10 };
        var speedLines = new GameObject("HighSpeedEffect")
        {
            Transform = { LocalPosition = new Vector3(-0.9f, 0f, 0f) },
            Components = { new SpriteRenderer { Sprite = art.LoadSprite("Art/Effects/SpeedLines"), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 9 } },
        };
        speedLines.SetActive(false);
        string[] poses = { "Daughter_RideJust", "Daughter_RideNormal", "Daughter_RideHigher", "Daughter_RideLower" };
        var girl = new GameObject("Girl");
        var figures = new GameObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var figure = new GameObject(poses[i])
            {
                Transform = { LocalPosition = new Vector3(0f, 0.45f, 0f) },
                Components = { new SpriteRenderer { Sprite = art.LoadSprite("Art/Characters/Daughter/" + poses[i]), SortingLayer = ObstacleTemplates.SortingLayer, SortingOrder = 11 } },
            };
            figure.SetActive(false);
            girl.Children.Add(figure);
            figures[i] = figure;
        }
        girl.SetActive(false);

        var zefrin = new TZefrin
        {
            worldManager = worldManager,
            flightServices = services,
            colliderPivot = pivot.Transform,
            zefrinSprite = body,
            shadowSprite = shadow.GetComponent<SpriteRenderer>(),
            highSpeedEffect = speedLines,
            girlObject = girl,
            girlArray = figures,
            // A slow fish is stopped by what it cannot smash (old men, palm trees, rocks).
            collisionSpeed = 12f,
        };
        var fish = new GameObject("Zefrin")
        {
            Transform = { LocalPosition = start ?? DefaultStart },
            Children = { pivot, speedLines, girl },
        };
        fish.AddComponent(body);
        fish.AddComponent(zefrin);
        world.Children.Add(shadow);
        world.Children.Add(fish);
        return new FlightRig(world, worldManager, fish, zefrin);
    }

    /// <summary>Builds the rig and puts it in the active scene.</summary>
    public static FlightRig Build(GameHost host, WorldTables? tables, IFlightServices services, Vector3? start = null)
    {
        var rig = Create(host, tables, services, start);
        host.Place(rig.World, null);
        return rig;
    }
}
