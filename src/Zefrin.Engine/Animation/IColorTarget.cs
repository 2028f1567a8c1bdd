using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Animation;

/// <summary>Anything whose colour a clip can animate (UI images and texts implement it; sprite renderers are handled too).</summary>
public interface IColorTarget
{
    Color Color { get; set; }

    /// <summary>The tint of an object: its colour target (UI pictures and labels), else its sprite renderer's colour; null when it has neither.</summary>
    public static IColorTarget? Find(GameObject go)
    {
        if (go.GetComponent<IColorTarget>() is { } direct) return direct;
        if (go.GetComponent<SpriteRenderer>() is { } sprite) return new SpriteTint(sprite);
        return null;
    }

    private sealed class SpriteTint(SpriteRenderer sprite) : IColorTarget
    {
        public Color Color { get => sprite.Color; set => sprite.Color = value; }
    }
}

/// <summary>Receives every clip event of an animator on its object, as an alternative to <see cref="Animator.Events"/>.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}
