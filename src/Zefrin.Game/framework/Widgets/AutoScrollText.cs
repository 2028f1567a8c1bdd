using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// Scrolls a long label through its frame like a ticker while enabled: in from the right at three times the speed,
/// a 2 s rest at the left edge, out to the left, a 0.5 s pause, again. Game time.
/// </summary>
public sealed class AutoScrollText : Component
{
    public RectTransform? rectTransform;
    public float parentSizeX;
    public float speed = 100f;

    protected override void Awake()
    {
        rectTransform = Transform as RectTransform;
        parentSizeX = rectTransform?.ParentSize.X ?? 0f;
    }

    protected override void OnEnable()
    {
        if (rectTransform != null) StartRoutine(Scroll());
    }

    /// <summary>The label's left edge from its anchor (the label is anchored at its frame's left edge).</summary>
    private float Left
    {
        get => rectTransform!.AnchoredPosition.X - rectTransform.Pivot.X * rectTransform.Size.X;
        set => rectTransform!.AnchoredPosition = new Vector2(value + rectTransform.Pivot.X * rectTransform.Size.X, rectTransform.AnchoredPosition.Y);
    }

    private IEnumerator<Wait> Scroll()
    {
        while (true)
        {
            Left = parentSizeX;
            while (Left > 0)
            {
                yield return Wait.NextFrame;
                Left -= 3f * speed * Time.DeltaTime;
            }
            Left = 0;
            yield return Wait.Seconds(2);
            float width = rectTransform!.Size.X;
            while (Left > -width)
            {
                yield return Wait.NextFrame;
                Left -= speed * Time.DeltaTime;
            }
            yield return Wait.Seconds(0.5);
        }
    }
}
