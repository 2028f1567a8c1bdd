using System.Globalization;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// The bar over a played-back throw: its title ("Replay", "Replay over" at the end), the speed buttons (normal, 2×, 4×,
/// the one in force marked), "Watch again" once it is over, and "Back", which (like the back key) leaves the replay
/// at any moment for a fresh main scene.
/// </summary>
public sealed class ReplayControls : Component
{
    public const int TitleId = 4201, BackId = 4202, OverId = 4203, WatchAgainId = 4200, SpeedFormatId = 1004;

    /// <summary>The speed buttons in the order of <see cref="ReplayPlayback.Speeds"/>, with the mark under each.</summary>
    public Button?[] speedButtons = new Button?[3];
    public GameObject?[] speedMarks = new GameObject?[3];
    public Text?[] speedLabels = new Text?[3];
    public Button? backButton, watchAgainButton;
    public Text? title;

    /// <summary>The playback the bar works: the one that opened the bar, unless set before.</summary>
    [RuntimeState]
    public ReplayPlayback? playback;

    private bool shownOver;

    protected override void Awake()
    {
        if (LocalCacheManager.Exists(ReplayPlayback.ControlsKey))
        {
            playback ??= LocalCacheManager.Load(ReplayPlayback.ControlsKey);
            LocalCacheManager.Remove(ReplayPlayback.ControlsKey);
        }
        for (int i = 0; i < speedButtons.Length; i++)
        {
            int speed = ReplayPlayback.Speeds[i];
            speedButtons[i]?.OnClick.AddListener(() => playback?.SetSpeed(speed));
            if (i < speedLabels.Length && speedLabels[i] is { } label)
                label.Value = string.Format(CultureInfo.InvariantCulture, this.Play().Word(SpeedFormatId), speed);
        }
        backButton?.OnClick.AddListener(Leave);
        watchAgainButton?.OnClick.AddListener(WatchAgain);
        watchAgainButton?.GameObject.SetActive(false);
        this.BackKey()?.SetAction(Leave, this);
    }

    protected override void OnDestroy()
    {
        this.BackKey()?.RemoveActionsOf(this);
    }

    protected override void Update()
    {
        var p = playback;
        int speed = p?.Speed ?? 1;
        for (int i = 0; i < speedMarks.Length; i++)
            speedMarks[i]?.SetActive(ReplayPlayback.Speeds[i] == speed);
        if (p is { IsFinished: true, Outcome: not null } && !shownOver)
        {
            shownOver = true;
            if (title != null) title.Value = this.Play().Word(OverId);
            watchAgainButton?.GameObject.SetActive(true);
            foreach (var b in speedButtons) b?.GameObject.SetActive(false);
            foreach (var m in speedMarks) m?.SetActive(false);
        }
    }

    /// <summary>Leaves the replay (its back button and the back key).</summary>
    public void Leave() => playback?.Exit();

    private void WatchAgain()
    {
        if (playback is { } p && Host is { } host) ReplayPlayback.Watch(host, p.Replay);
    }
}
