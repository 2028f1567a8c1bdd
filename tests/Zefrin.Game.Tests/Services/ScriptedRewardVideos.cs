using Zefrin.Game.Services;

namespace Zefrin.Game.Tests.Services;

/// <summary>A rewarded-video source the test plays by hand: it raises the events when told, nothing by itself.</summary>
internal sealed class ScriptedRewardVideos : IRewardVideoProvider
{
    public bool Available { get; set; } = true;
    public bool IsAvailable => Available;
    public int ShowCount { get; private set; }
    public List<bool> Pauses { get; } = new();

    public event Action? Opened;
    public event Action? Closed;
    public event Action? Rewarded;
    public event Action? Failed;

    public void Show() => ShowCount++;
    public void OnPause(bool paused) => Pauses.Add(paused);

    public void Open() => Opened?.Invoke();
    public void Close() => Closed?.Invoke();
    public void Reward() => Rewarded?.Invoke();
    public void Fail() => Failed?.Invoke();
}
