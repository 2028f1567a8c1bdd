using Zefrin.Engine.Core;

namespace Zefrin.Engine.Animation;

/// <summary>Anything whose colour a clip can animate (UI images and texts implement it; sprite renderers are handled too).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Receives every clip event of an animator on its object, as an alternative to <see cref="Animator.Events"/>.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}
