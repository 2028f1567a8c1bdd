using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>Where a loaded picture goes on a target object.</summary>
public enum TargetAssetType
{
    Image = 0,
    WorldSprite = 1,
}

/// <summary>A picture of a folder and the objects that show it.</summary>
public sealed class AssetFolderLoadPack
{
    public string assetName = "";
    public GameObject?[] targetObjects = new GameObject?[1];
    public TargetAssetType targetAssetType;
}

/// <summary>Where an instance of a folder's template goes, and who hears about it.</summary>
public sealed class AssetFolderParentPack
{
    public Transform? parent;
    public readonly UIEvent<GameObject> callback = new();
}

/// <summary>A template of a folder and the parents that get an instance of it.</summary>
public sealed class AssetFolderTemplatePack
{
    public string assetName = "";
    public AssetFolderParentPack[] parentPack = Array.Empty<AssetFolderParentPack>();
}

/// <summary>One resource folder: pictures to place and templates to instantiate.</summary>
public sealed class AssetFolderInfo
{
    public string assetFolderPath = "";
    public AssetFolderLoadPack[] loadPacks = { new() };
    public AssetFolderTemplatePack[] templatePacks = Array.Empty<AssetFolderTemplatePack>();
}

/// <summary>Loads assets of one folder: "AssetBundle/{folder}/{asset}" (a picture, or an object template of that path).</summary>
public sealed class AssetLoader
{
    public AssetLoader(string assetFolderName) => this.assetFolderName = assetFolderName;

    public readonly string assetFolderName;

    public string PathOf(string assetName) => string.Format("AssetBundle/{0}/{1}", assetFolderName, assetName);

    /// <summary>The picture of that name, or null (logged) when there is none.</summary>
    public Sprite? LoadSprite(Engine.Hosting.GameHost host, string assetName) => host.Resources.LoadSprite(PathOf(assetName));

    /// <summary>A new instance of the template of that name, detached, or null (logged) when there is none.</summary>
    public GameObject? LoadTemplate(Engine.Hosting.GameHost host, string assetName) => host.Templates.Build(PathOf(assetName));
}

/// <summary>Hands out loaders for resource folders.</summary>
public static class AssetFolderManager
{
    public static void LoadAsset(string assetFolderName, Action<AssetLoader> action) => action(new AssetLoader(assetFolderName));
}

/// <summary>
/// When created, fills its target objects with the pictures of resource folders and places instances of the
/// folders' templates under their parents (without the "(Clone)" suffix), telling each parent's callback.
/// </summary>
public sealed class AssetFolderLoader : Component
{
    public AssetFolderInfo[] assetFolderInfos = { new() };

    protected override void Awake()
    {
        var host = LiveHost;
        foreach (var info in assetFolderInfos)
        {
            AssetFolderManager.LoadAsset(info.assetFolderPath, loader =>
            {
                foreach (var pack in info.loadPacks)
                {
                    if (string.IsNullOrEmpty(pack.assetName)) continue;
                    var sprite = loader.LoadSprite(host, pack.assetName);
                    foreach (var target in pack.targetObjects)
                    {
                        if (target == null) continue;
                        if (pack.targetAssetType == TargetAssetType.Image && target.GetComponent<Image>() is { } image) image.Sprite = sprite;
                        else if (pack.targetAssetType == TargetAssetType.WorldSprite && target.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
                    }
                }
                foreach (var template in info.templatePacks)
                foreach (var parentPack in template.parentPack)
                {
                    var go = loader.LoadTemplate(host, template.assetName);
                    if (go == null) continue;
                    go.Name = go.Name.Replace("(Clone)", "", StringComparison.Ordinal);
                    host.Place(go, parentPack.parent);
                    parentPack.callback.Invoke(go, host.Log);
                }
            });
        }
    }
}
