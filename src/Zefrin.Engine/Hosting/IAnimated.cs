namespace Zefrin.Engine.Hosting;

/// <summary>
/// Implemented by components that advance in the animator phase of the frame (after routines, before
/// <c>LateUpdate</c>): animators and anything that must see the frame's routine results first.
/// </summary>
public interface IAnimated
{
    /// <summary>Advance by this frame's time; <paramref name="scaledDelta"/> and <paramref name="unscaledDelta"/> are seconds.</summary>
    void Animate(float scaledDelta, float unscaledDelta);
}
