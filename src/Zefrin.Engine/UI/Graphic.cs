using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (pictures, labels). A graphic has its own <see cref="Color"/> (what
/// designers, animators and tweens set) and a separate transition tint (what controls cross-fade for their
/// normal, highlighted, pressed and disabled looks); it is drawn with their product, times the alpha of the
/// canvas groups above it. <see cref="RaycastTarget"/> graphics are what UI ray casts hit, drawn or not
/// (a fully transparent full-screen picture blocks taps).
/// </summary>
public abstract class Graphic : Component, Animation.IColorTarget
{
    private Color tint = Color.White;
    private Color fadeFrom, fadeTo;
    private float fadeElapsed, fadeDuration;
    private bool fading, fadeUnscaled;

    /// <summary>The graphic's own colour.</summary>
    public virtual Color Color { get; set; } = Color.White;

    /// <summary>Whether UI ray casts (and so taps and clicks) hit this graphic.</summary>
    public bool RaycastTarget { get; set => SetUI(ref field, value); } = true;

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>
    /// Sets a value <see cref="PreferredSize"/> depends on. The layout hears of it only where it reads this graphic's
    /// preferred size: a size fitter on its object or a layout group on the parent's.
    /// </summary>
    internal void SetPreferredInput<T>(ref T store, T value)
    {
        if (EqualityComparer<T>.Default.Equals(store, value)) return;
        store = value;
        PreferredInputChanged();
    }

    internal void PreferredInputChanged()
    {
        if (GameObject?.Scene?.Host is not { } host) return;
        if (GameObject.GetComponent<ContentSizeFitter>() != null || Transform.Parent?.GameObject.GetComponent<LayoutGroup>() != null)
            host.UI.LayoutInputChanged();
    }

    /// <summary>The transition tint multiplied into <see cref="Color"/> when drawn.</summary>
    public Color TintColor => tint;

    /// <summary>Fades the transition tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha) target.a = tint.a;
        if (!(duration > 0) || GameObject?.Host == null)
        {
            tint = target;
            fading = false;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeElapsed = 0;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        if (!fading) GameObject.Host.UI.StartFade(this);
        fading = true;
    }

    /// <summary>Fades only the alpha of the transition tint.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(tint.WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>Advances a running fade (the UI phase calls it each frame); false once it has ended.</summary>
    internal bool AdvanceFade(float deltaTime, float unscaledDeltaTime)
    {
        if (!fading) return false;
        if (IsDestroyed)
        {
            fading = false;
            return false;
        }
        fadeElapsed += fadeUnscaled ? unscaledDeltaTime : deltaTime;
        float t = fadeElapsed / fadeDuration;
        if (t >= 1f)
        {
            tint = fadeTo;
            fading = false;
            return false;
        }
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        return true;
    }

    /// <summary>Whether a point in canvas units hits this graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => RectTransform.Contains(canvasPoint);

    /// <summary>The size this graphic would like for layout groups and size fitters (zero when it has no opinion).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    internal void EmitInto(DrawPass pass, float groupAlpha, Vector4 clip, bool clipped)
    {
        if (clipped && (clip.Z <= clip.X || clip.W <= clip.Y)) return;
        var c = Color * tint;
        c.a *= groupAlpha;
        Emit(pass, c, groupAlpha, clipped ? clip : default);
    }

    /// <summary>Appends this graphic's commands. <paramref name="color"/> is the final colour, alpha included.</summary>
    protected abstract void Emit(DrawPass pass, Color color, float groupAlpha, Vector4 clip);

    /// <summary>The 2D affine matrix of this element's world transform (canvas units).</summary>
    protected Matrix3x2 WorldMatrix2D()
    {
        var m = Transform.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }
}
