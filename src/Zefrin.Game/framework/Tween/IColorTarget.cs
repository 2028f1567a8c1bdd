using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>Finds the tint of an object: a UI graphic, another colour target, else a sprite renderer's colour.</summary>
public static class ColorTargets
{
    public static IColorTarget? Find(GameObject go)
    {
        if (go.GetComponent<IColorTarget>() is { } direct) return direct;
        if (go.GetComponent<Engine.Animation.IColorTarget>() is { } animated) return new Adapter(() => animated.Color, c => animated.Color = c);
        if (go.GetComponent<SpriteRenderer>() is { } sprite) return new Adapter(() => sprite.Color, c => sprite.Color = c);
        return null;
    }

    private sealed class Adapter(Func<Color> get, Action<Color> set) : IColorTarget
    {
        public Color Color { get => get(); set => set(value); }
    }
}
