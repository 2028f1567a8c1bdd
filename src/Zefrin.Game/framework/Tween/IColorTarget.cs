using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.Framework;

/// <summary>Anything with a tint colour that a colour tween may drive (UI pictures, texts, sprites).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Finds the tint of an object: a component that is a colour target itself, else a sprite renderer's colour.</summary>
public static class ColorTargets
{
    public static IColorTarget? Find(GameObject go)
    {
        if (go.GetComponent<IColorTarget>() is { } direct) return direct;
        if (go.GetComponent<SpriteRenderer>() is { } sprite) return new SpriteColor(sprite);
        return null;
    }

    private sealed class SpriteColor(SpriteRenderer renderer) : IColorTarget
    {
        public Color Color { get => renderer.Color; set => renderer.Color = value; }
    }
}
