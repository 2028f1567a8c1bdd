using Zefrin.Engine.Hosting;

namespace Zefrin.Game.World;

/// <summary>
/// The sorting layers the backdrop and the effects draw on, back to front: "Back" (sky, far scenery), "Scenery"
/// (the sea body and near scenery), the obstacles' layer, "Front" (foreground waves, splashes, ripples).
/// </summary>
public static class BackdropLayers
{
    public const string Back = "Back";
    public const string Scenery = "Scenery";
    public const string Front = "Front";

    /// <summary>Defines the layers in their order when the host does not know them yet (an existing order stays).</summary>
    public static void Ensure(GameHost host)
    {
        var names = host.SortingLayers.Names;
        bool known = names.Contains(Back) && names.Contains(Scenery) && names.Contains(Front) && names.Contains(ObstacleTemplates.SortingLayer);
        if (!known) host.SortingLayers.Define("Default", Back, Scenery, ObstacleTemplates.SortingLayer, Front);
    }
}
