using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// A full-screen colour fade drawn over everything, in real time (it runs while the game is paused). Fades in
/// by itself when created unless told not to. Nothing is drawn while its level is 0.
/// </summary>
public sealed class FadeManager : SceneSingleton<FadeManager>
{
    public bool isAutoFadeIn = true;
    public Color fadeColor = Color.Black;
    public readonly UIEvent onFadeInEnd = new();
    public readonly UIEvent onFadeOutEnd = new();
    public float fadeAlpha;
    private bool isFading;
    public float timer;
    private Action<float> fadeFunc = ActionExtensions.EmptyActionFloat;
    private FadeLayer? layer;

    public bool IsFading => isFading;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        layer = GameObject.AddComponent(new FadeLayer { Owner = this });
        if (isAutoFadeIn)
        {
            fadeAlpha = 1f;
            isFading = true;
        }
    }

    protected override void Start()
    {
        // Routines start once the component is enabled, so the automatic fade is scheduled here, not in Awake.
        if (isAutoFadeIn && ReferenceEquals(layer?.Owner, this)) this.CallWaitForFrame(2, () => FadeIn(0.5f));
    }

    public void FadeIn(float interval = 1f) => FadeIn(interval, ActionExtensions.EmptyAction);

    public void FadeIn(float interval, Action? callback) => Begin(interval, from: 1f, to: 0f, () =>
    {
        onFadeInEnd.Invoke(Host?.Log);
        (callback ?? ActionExtensions.EmptyAction)();
    });

    public void FadeOut(float interval, Action? callback) => FadeOut(interval, callback, fadeColor);

    public void FadeOut(float interval, Action? callback, Color color)
    {
        fadeColor = color;
        Begin(interval, from: 0f, to: 1f, () =>
        {
            onFadeOutEnd.Invoke(Host?.Log);
            (callback ?? ActionExtensions.EmptyAction)();
        });
    }

    /// <summary>Fades out, then replaces every loaded scene by <paramref name="sceneName"/> directly.</summary>
    public void FadeOutToTransition(float interval, string sceneName) =>
        FadeOut(interval, () => LiveHost.Scenes.LoadSceneAsync(sceneName));

    public void Show() => fadeAlpha = 1f;

    public void Hide() => fadeAlpha = 0f;

    private void Begin(float interval, float from, float to, Action done)
    {
        timer = 0f;
        isFading = true;
        fadeFunc = t =>
        {
            float p = interval > 0 ? Math.Clamp(t / interval, 0f, 1f) : 1f;
            fadeAlpha = from + (to - from) * p;
            if (p >= 1f)
            {
                isFading = false;
                fadeFunc = ActionExtensions.EmptyActionFloat;
                done();
            }
        };
    }

    /// <summary>Runs once per frame from the drawing layer's step: advances the running fade in real time.</summary>
    internal void Step(float unscaledDelta)
    {
        if (!isFading) return;
        timer += unscaledDelta;
        fadeFunc(timer);
        fadeColor.a = fadeAlpha;
    }

    private sealed class FadeLayer : ScreenLayer, Engine.Hosting.IAnimated
    {
        public FadeManager Owner = null!;

        public FadeLayer() => SortOrder = 32000;

        void Engine.Hosting.IAnimated.Animate(float scaledDelta, float unscaledDelta) => Owner.Step(unscaledDelta);

        protected override void EmitScreen(DrawList list)
        {
            if (Owner.fadeAlpha <= 0f) return;
            var screen = list.ScreenSize;
            var pass = list.NewPass(PassKind.Screen, Name);
            pass.CanvasSize = screen;
            pass.CanvasScale = 1f;
            pass.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Rect,
                Transform = Matrix3x2.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f),
                Size = screen,
                Pivot = new Vector2(0.5f, 0.5f),
                Color = Owner.fadeColor,
                FillAmount = 1f,
            });
        }
    }
}

/// <summary>Raises its scene-configured event once, when it first runs.</summary>
public sealed class StartEventor : Engine.Objects.Component
{
    public readonly UIEvent startEvent = new();

    protected override void Start() => startEvent.Invoke(Host?.Log);
}
