using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>
/// The backdrop's templates: the five layers of every area folder ("Backgrounds/&lt;folder&gt;/BackGround_a" … "_e"),
/// each a tile of <see cref="PicturesPerTile"/> copies of the folder's picture side by side (layer e carries the
/// sea body or the ground below it), and the drifting sky objects ("Sky/Objects/&lt;name&gt;").
/// </summary>
public static class BackdropTemplates
{
    /// <summary>The area folders the game ships.</summary>
    public static readonly string[] Folders = { "Beach", "Bay", "Island", "Reef", "Sunset", "Meadow", "Storm", "Lake", "Night" };

    /// <summary>The sky objects, by name under "Art/Sky/Objects".</summary>
    public static readonly string[] SkyObjects =
    {
        "Cloud_1", "Cloud_2", "Cloud_3", "Balloon", "Airplane", "UFO", "Satellite", "Planet_Ringed", "Planet_Moon", "Star_Small",
    };

    /// <summary>Width of one background picture in world units (1136 px).</summary>
    public const float PictureWidth = 11.36f;

    public const int PicturesPerTile = 2;

    /// <summary>How deep the sea body (or ground) reaches below the sea line, in world units.</summary>
    public const float GroundDepth = 8f;

    public static string SkyObjectPath(string name) => "Sky/Objects/" + name;

    /// <summary>Draw order of each layer's pictures: far layers behind, layer e in front of the obstacles.</summary>
    private static readonly (string Layer, int Order)[] LayerSorting =
    {
        (BackdropLayers.Back, -80), (BackdropLayers.Back, -70), (BackdropLayers.Back, -60), (BackdropLayers.Scenery, -45), (BackdropLayers.Front, 50),
    };

    /// <summary>Registers the layers of every folder of <see cref="Folders"/> and of <paramref name="areas"/>, and the sky objects.</summary>
    public static void Register(GameHost host, IEnumerable<AreaData>? areas = null)
    {
        var folders = new List<string>(Folders);
        if (areas != null)
            foreach (var a in areas)
                if (!string.IsNullOrEmpty(a.backgroundFolderName) && !folders.Contains(a.backgroundFolderName, StringComparer.OrdinalIgnoreCase))
                    folders.Add(a.backgroundFolderName);
        var art = host.Resources;
        var probe = new AreaData();
        foreach (var folder in folders)
        {
            probe.backgroundFolderName = folder;
            for (int layer = 0; layer < AreaData.BackgroundLayerNames.Length; layer++)
            {
                string path = probe.GetBackgroundTemplatePath(layer);
                string picture = "Art/" + path;
                if (!art.Exists(picture, "svg"))
                {
                    host.Log.Warning($"Background picture missing: {picture}");
                    continue;
                }
                var sprite = art.LoadSprite(picture);
                var ground = layer == 4 ? art.LoadSprite(GroundPicture(folder)) : null;
                var (sortingLayer, order) = LayerSorting[layer];
                string name = AreaData.BackgroundLayerNames[layer];
                host.Templates.Register(path, () => Tile(name, sprite, ground, sortingLayer, order));
            }
        }
        foreach (var name in SkyObjects)
        {
            var sprite = art.LoadSprite("Art/Sky/Objects/" + name);
            host.Templates.Register(SkyObjectPath(name), () => new GameObject(name)
            {
                Components = { new SpriteRenderer { Sprite = sprite, SortingLayer = BackdropLayers.Back, SortingOrder = -85 } },
            });
        }
    }

    /// <summary>The body below the sea line of a folder: sand, grass or lakeside for the land folders, the storm's dark sea, else the sea.</summary>
    public static string GroundPicture(string folder) => folder switch
    {
        "Storm" => "Art/Ground/Sea_Storm",
        "Island" => "Art/Ground/Ground_Sand",
        "Meadow" => "Art/Ground/Ground_Grass",
        "Lake" => "Art/Ground/Ground_Lakeside",
        _ => "Art/Ground/Sea",
    };

    private static GameObject Tile(string name, Sprite? sprite, Sprite? ground, string sortingLayer, int order)
    {
        var tile = new GameObject(name);
        for (int i = 0; i < PicturesPerTile; i++)
        {
            float x = (i - (PicturesPerTile - 1) * 0.5f) * PictureWidth;
            tile.Children.Add(new GameObject(name + "_" + i)
            {
                Transform = { LocalPosition = new Vector3(x, 0f, 0f) },
                Components = { new SpriteRenderer { Sprite = sprite, SortingLayer = sortingLayer, SortingOrder = order } },
            });
            if (ground == null) continue;
            tile.Children.Add(new GameObject("Ground_" + i)
            {
                Transform = { LocalPosition = new Vector3(x, 0f, 0f) },
                Components =
                {
                    new SpriteRenderer
                    {
                        Sprite = ground,
                        // Slightly wider than the picture so neighbouring tiles leave no hairline seam.
                        Size = new Vector2(ground.Size.X + 0.02f, GroundDepth),
                        SortingLayer = BackdropLayers.Scenery,
                        SortingOrder = -50,
                    },
                },
            });
        }
        return tile;
    }
}
