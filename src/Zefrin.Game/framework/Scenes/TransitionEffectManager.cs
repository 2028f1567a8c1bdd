using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.Framework;

/// <summary>
/// The animated cover over every change of main scene. <see cref="FadeOut"/> brings the cover in (the screen is
/// covered), <see cref="FadeIn"/> takes it away; both call back once their animation has finished. The cover
/// animates in unscaled time, so it runs while the game's time scale is 0. It starts covered.
/// </summary>
public sealed class TransitionEffectManager : SceneSingleton<TransitionEffectManager>
{
    /// <summary>The whoosh of the cover sweeping in.</summary>
    public const string CoverSound = "Sounds/SE/se_33_transition";

    private Action callback = ActionExtensions.EmptyAction;

    /// <summary>The cover animation (its "IsShow" parameter: true = the screen is visible).</summary>
    public TransitionCover? animator;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        animator ??= GetComponent<TransitionCover>() ?? GameObject.AddComponent(new TransitionCover());
        animator.Finished += OnCallback;
    }

    /// <summary>Uncovers the screen, then runs <paramref name="callback"/>; at once when it is already uncovered.</summary>
    public void FadeIn(Action? callback = null) => Fade(true, callback);

    /// <summary>Covers the screen, then runs <paramref name="callback"/>; at once when it is already covered.</summary>
    public void FadeOut(Action? callback = null) => Fade(false, callback);

    /// <summary>True while the cover is on the way or fully on the screen.</summary>
    public bool IsCovered => animator is { } a && !a.IsShow;

    /// <summary>True while the cover is fully on the screen and not leaving: nothing behind it can be seen.</summary>
    public bool IsClosed => animator is { IsShow: false, Amount: >= 1f };

    private void Fade(bool show, Action? callback)
    {
        this.callback = callback ?? ActionExtensions.EmptyAction;
        var a = animator!;
        if (a.IsShow == show && !a.IsAnimating)
        {
            // Already there: no animation will end, so the caller would wait forever.
            OnCallback();
            return;
        }
        if (!show && a.IsShow) this.Services().Sound.PlaySE(CoverSound, 1, 1f, 1f);
        a.IsShow = show;
    }

    /// <summary>Raised when a fade has finished; runs the stored callback (which stays stored).</summary>
    public void OnCallback()
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"Transition callback failed: {e}"); }
    }
}

/// <summary>
/// Draws the transition cover above everything: a sea-blue curtain that slides down over the screen with a
/// wave edge and the game's logo, and slides back up. Advances in unscaled time in the animator phase.
/// </summary>
public sealed class TransitionCover : ScreenLayer, IAnimated
{
    private bool isShow;
    private float amount = 1f;

    public TransitionCover() => SortOrder = 30000;

    /// <summary>Seconds the cover takes to come in or go away.</summary>
    public float Duration { get; set; } = 0.45f;

    /// <summary>How far the cover is in: 1 covers the screen, 0 is gone.</summary>
    public float Amount => amount;

    /// <summary>The animation's parameter: true uncovers the screen, false covers it.</summary>
    public bool IsShow
    {
        get => isShow;
        set => isShow = value;
    }

    public bool IsAnimating => isShow ? amount > 0f : amount < 1f;

    /// <summary>The longest the closed cover waits for the pictures of the scene behind it before it lifts anyway.</summary>
    public const float MaxPictureWait = 5f;

    private bool drawnBehind;
    private float pictureWait;

    /// <summary>
    /// With pictures made off the main thread, the closed cover lifts only once the scene behind it has been drawn
    /// and every picture it asked for is made, so the scene never shows with holes.
    /// </summary>
    private bool HoldForPictures(float unscaledDelta)
    {
        if (!isShow || amount < 1f || Host is not { MakesPicturesOffMainThread: true } host) return false;
        if (!drawnBehind)
        {
            drawnBehind = true;
            return true;
        }
        if (host.PicturesPending == 0 || pictureWait >= MaxPictureWait) return false;
        pictureWait += unscaledDelta;
        return true;
    }

    /// <summary>Raised once at the end of each fade.</summary>
    public event Action? Finished;

    /// <summary>Colour of the curtain.</summary>
    public Color CurtainColor { get; set; } = Color.Hex("#1E7FC2");

    /// <summary>The picture shown in the middle of a closed curtain (none when the resource is missing).</summary>
    public string LogoPath { get; set; } = "Art/Logo/Logo";

    private Sprite? logo;
    private bool logoLoaded;

    void IAnimated.Animate(float scaledDelta, float unscaledDelta)
    {
        if (!IsAnimating || HoldForPictures(unscaledDelta)) return;
        float step = Duration > 0 ? unscaledDelta / Duration : 1f;
        amount = isShow ? Math.Max(0f, amount - step) : Math.Min(1f, amount + step);
        if (amount >= 1f)
        {
            drawnBehind = false;
            pictureWait = 0f;
        }
        if (!IsAnimating) Finished?.Invoke();
    }

    protected override void EmitScreen(DrawList list)
    {
        if (amount <= 0f) return;
        var screen = list.ScreenSize;
        var pass = list.NewPass(PassKind.Screen, Name);
        pass.CanvasSize = screen;
        pass.CanvasScale = 1f;
        float eased = FloatExtentions.EaseInOutCubic(amount);
        float height = screen.Y * eased;
        // Curtain from the top edge down to its moving lower edge.
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Rect,
            Transform = Matrix3x2.CreateTranslation(screen.X * 0.5f, screen.Y - height * 0.5f),
            Size = new Vector2(screen.X, height),
            Pivot = new Vector2(0.5f, 0.5f),
            Color = CurtainColor,
            FillAmount = 1f,
        });
        // A lighter band along the lower edge reads as a wave crest.
        float band = Math.Min(height, screen.Y * 0.02f);
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Rect,
            Transform = Matrix3x2.CreateTranslation(screen.X * 0.5f, screen.Y - height + band * 0.5f),
            Size = new Vector2(screen.X, band),
            Pivot = new Vector2(0.5f, 0.5f),
            Color = Color.Hex("#5BC8E8"),
            FillAmount = 1f,
        });
        if (!logoLoaded)
        {
            logoLoaded = true;
            logo = Host?.Resources.Exists(LogoPath, "svg") == true ? Host.Resources.LoadSprite(LogoPath) : null;
        }
        if (logo != null && eased > 0.5f)
        {
            float scale = Math.Min(screen.X / 750f, screen.Y / 1334f);
            pass.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite,
                Sprite = logo,
                Transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen.X * 0.5f, screen.Y - height + screen.Y * 0.5f),
                Size = new Vector2(logo.WidthPixels, logo.HeightPixels),
                Pivot = new Vector2(0.5f, 0.5f),
                Color = Color.White.WithAlpha((eased - 0.5f) * 2f),
                Power = 0.5f,
                FillAmount = 1f,
            });
        }
    }
}
