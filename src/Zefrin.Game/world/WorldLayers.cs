using Zefrin.Engine.Physics;

namespace Zefrin.Game.World;

/// <summary>The physics layers of the flight: everything the fish can hit lives on "Obstacles".</summary>
public static class WorldLayers
{
    public const string ObstaclesName = "Obstacles";

    /// <summary>The layer number given to "Obstacles" when nobody has named it yet.</summary>
    public const int DefaultObstaclesLayer = 8;

    private static readonly object Gate = new();
    private static int obstacles = -1;

    /// <summary>The "Obstacles" layer, named on first use and remembered (layer names are set once per process).</summary>
    public static int Obstacles
    {
        get
        {
            int layer = Volatile.Read(ref obstacles);
            if (layer >= 0) return layer;
            lock (Gate)
            {
                if (obstacles < 0)
                {
                    layer = LayerMask.NameToLayer(ObstaclesName);
                    if (layer < 0)
                    {
                        LayerMask.Define(DefaultObstaclesLayer, ObstaclesName);
                        layer = DefaultObstaclesLayer;
                    }
                    Volatile.Write(ref obstacles, layer);
                }
                return obstacles;
            }
        }
    }

    public static int ObstaclesMask => 1 << Obstacles;
}
