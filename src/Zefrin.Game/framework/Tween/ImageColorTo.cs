using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Framework;

/// <summary>
/// Fades the tint of the picture on its object (taken when the component wakes; the object must carry one).
/// Always linear. Setting a colour at once stops a running fade, so the fade cannot overwrite it later.
/// </summary>
public sealed class ImageColorTo : SomethingTo
{
    public Color fromColor = Color.White;
    public Color targetColor = Color.White;
    public IColorTarget? image;

    protected override void Awake()
    {
        image ??= ColorTargets.Find(GameObject);
        if (image == null) Log.Error($"{nameof(ImageColorTo)} on '{Name}' has no picture to tint.");
    }

    /// <summary>Sets the colour at once, stopping any running fade.</summary>
    public void ChangeColor(Color targetColor)
    {
        Stop();
        this.targetColor = targetColor;
        if (image != null) image.Color = targetColor;
    }

    public void ChangeColor(Color targetColor, float interval) => ChangeColor(targetColor, interval, null);

    public void ChangeColor(Color targetColor, float interval, Action? callback)
    {
        fromColor = image?.Color ?? Color.White;
        this.targetColor = targetColor;
        Begin(Apply, interval, callback, EasingType.Linear);
    }

    public void ChangeColor(Color fromColor, Color targetColor, float interval) => ChangeColor(fromColor, targetColor, interval, null);

    /// <summary>Sets the picture to <paramref name="fromColor"/> first, then fades from it.</summary>
    public void ChangeColor(Color fromColor, Color targetColor, float interval, Action? callback)
    {
        if (image != null) image.Color = fromColor;
        this.fromColor = fromColor;
        this.targetColor = targetColor;
        Begin(Apply, interval, callback, EasingType.Linear);
    }

    private void Apply(float p)
    {
        if (image != null) image.Color = Color.Lerp(fromColor, targetColor, p);
    }
}
