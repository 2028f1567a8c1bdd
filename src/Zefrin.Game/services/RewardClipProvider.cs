using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.Services;

/// <summary>
/// The desktop's rewarded video: the game's own short clip, drawn by the engine over everything else. Always
/// available. <see cref="Show"/> builds the clip (the builder is handed in by the scene layer) in the persistent
/// scene; the clip reports back through <see cref="RewardClipPlayer"/>: opened when it starts, rewarded when its
/// countdown has run out, closed when it goes away. Closed before the end earns nothing.
/// </summary>
public sealed class RewardClipProvider : IRewardVideoProvider
{
    private readonly GameHost host;
    private readonly Func<GameHost, RewardClipProvider, GameObject> build;
    private GameObject? shown;

    public RewardClipProvider(GameHost host, Func<GameHost, RewardClipProvider, GameObject> build)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool IsAvailable => true;

    /// <summary>The clip on screen, if any.</summary>
    public RewardClipPlayer? Current => shown is { IsDestroyed: false } go ? go.GetComponent<RewardClipPlayer>() : null;

    public event Action? Opened;
    public event Action? Closed;
    public event Action? Rewarded;
    public event Action? Failed;

    public void Show()
    {
        if (Current is { } running) running.Close();
        try
        {
            shown = build(host, this);
            host.Scenes.Persistent.Add(shown);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            host.Log.Error($"The clip could not be shown: {e.Message}");
            shown = null;
            Failed?.Invoke();
        }
    }

    public void OnPause(bool paused) => Current?.SetPaused(paused);

    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseRewarded() => Rewarded?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
}
