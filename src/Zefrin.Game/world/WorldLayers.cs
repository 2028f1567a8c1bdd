using Zefrin.Engine.Physics;

namespace Zefrin.Game.World;

/// <summary>The physics layers of the flight: everything the fish can hit lives on "Obstacles".</summary>
public static class WorldLayers
{
    public const string ObstaclesName = "Obstacles";

    /// <summary>The layer number given to "Obstacles" when nobody has named it yet.</summary>
    public const int DefaultObstaclesLayer = 8;

    private static readonly object gate = new();

    /// <summary>The "Obstacles" layer, named on first use.</summary>
    public static int Obstacles
    {
        get
        {
            int layer = LayerMask.NameToLayer(ObstaclesName);
            if (layer >= 0) return layer;
            lock (gate)
            {
                layer = LayerMask.NameToLayer(ObstaclesName);
                if (layer < 0)
                {
                    LayerMask.Define(DefaultObstaclesLayer, ObstaclesName);
                    layer = DefaultObstaclesLayer;
                }
            }
            return layer;
        }
    }

    public static int ObstaclesMask => 1 << Obstacles;
}
