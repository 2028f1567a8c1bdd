using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// A cross-fade from the picture shown to a new one. The new picture is drawn over the old one on a child of
/// the same size, its alpha rising with the cross-fade level ("_TexLerp"); at the end the new picture becomes the
/// object's own and the level goes back to 0. Works on a UI picture or a world picture on the object or below it.
/// </summary>
public sealed class CustomFadeMaterial : Component
{
    private Image? image;
    public SpriteRenderer? spriteRenderer;
    private Image? overlayImage;
    private SpriteRenderer? overlaySprite;
    private RoutineHandle? routine;
    private Action changeCallback = ActionExtensions.EmptyAction;
    private Sprite? pending;
    private bool fading;

    /// <summary>The cross-fade level: 0 shows the old picture, 1 the new one.</summary>
    public float TexLerp { get; private set; }

    private bool bound;

    protected override void Awake() => Bind();

    /// <summary>Takes the picture to fade (also before the object first wakes, for a change made while inactive).</summary>
    private void Bind()
    {
        if (bound) return;
        bound = true;
        image = GetComponentInChildren<Image>(includeInactive: true);
        if (image == null) spriteRenderer = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (image != null)
        {
            var child = new GameObject("CrossFade", ui: true);
            child.RectTransform.Stretch();
            overlayImage = child.AddComponent(new Image { RaycastTarget = false, Color = Color.White.WithAlpha(0) });
            child.Transform.SetParent(image.Transform, worldPositionStays: false);
        }
        else if (spriteRenderer != null)
        {
            var child = new GameObject("CrossFade");
            overlaySprite = child.AddComponent(new SpriteRenderer
            {
                SortingLayer = spriteRenderer.SortingLayer,
                SortingOrder = spriteRenderer.SortingOrder + 1,
                Color = Color.White.WithAlpha(0),
            });
            child.Transform.SetParent(spriteRenderer.Transform, worldPositionStays: false);
        }
    }

    public void Change(Sprite? sprite, float duration) => Change(sprite, duration, null);

    /// <summary>Cross-fades to <paramref name="sprite"/>; on an inactive object it changes at once and calls back before returning.</summary>
    public void Change(Sprite? sprite, float duration, Action? callback)
    {
        Bind();
        StopRunning(runCompletion: false);
        if (!IsActiveAndEnabled)
        {
            SetMain(sprite);
            SetLevel(0);
            (callback ?? ActionExtensions.EmptyAction)();
            return;
        }
        pending = sprite;
        SetOverlay(sprite);
        changeCallback = callback ?? ActionExtensions.EmptyAction;
        float from = TexLerp;
        fading = true;
        routine = this.CallLerpSmooth(duration, t => SetLevel(from + (1f - from) * t), Complete);
    }

    /// <summary>Changes at once, dropping a running cross-fade and its completion.</summary>
    public void ChangeImmidiate(Sprite? sprite)
    {
        Bind();
        StopRunning(runCompletion: false);
        SetMain(sprite);
        SetLevel(0);
    }

    protected override void OnDisable()
    {
        // A cross-fade cut off by disabling reaches its end state at once.
        // (The engine may already have stopped the routine, so the running state is kept here.)
        if (fading) StopRunning(runCompletion: true);
    }

    private void StopRunning(bool runCompletion)
    {
        fading = false;
        this.SafeStopRoutine(routine);
        routine = null;
        if (runCompletion) Complete();
        else changeCallback = ActionExtensions.EmptyAction;
    }

    private void Complete()
    {
        fading = false;
        SetMain(pending);
        SetLevel(0);
        var done = changeCallback;
        changeCallback = ActionExtensions.EmptyAction;
        done();
    }

    private void SetMain(Sprite? sprite)
    {
        if (image != null) image.Sprite = sprite;
        if (spriteRenderer != null) spriteRenderer.Sprite = sprite;
        pending = sprite;
    }

    private void SetOverlay(Sprite? sprite)
    {
        if (overlayImage != null) overlayImage.Sprite = sprite;
        if (overlaySprite != null) overlaySprite.Sprite = sprite;
    }

    private void SetLevel(float level)
    {
        TexLerp = level;
        if (overlayImage != null) overlayImage.Color = Color.White.WithAlpha(level);
        if (overlaySprite != null) overlaySprite.Color = Color.White.WithAlpha(level);
    }
}
