using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.Framework;

/// <summary>Finds the tint of an object: a colour target (UI pictures and labels), else a sprite renderer's colour.</summary>
public static class ColorTargets
{
    public static IColorTarget? Find(GameObject go)
    {
        if (go.GetComponent<IColorTarget>() is { } direct) return direct;
        if (go.GetComponent<SpriteRenderer>() is { } sprite) return new Adapter(() => sprite.Color, c => sprite.Color = c);
        return null;
    }

    private sealed class Adapter(Func<Color> get, Action<Color> set) : IColorTarget
    {
        public Color Color { get => get(); set => set(value); }
    }
}
