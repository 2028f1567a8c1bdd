using System.Globalization;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Services;

/// <summary>
/// Plays the game's clip: its shots one after another on real time (the game clock stands still meanwhile), the
/// countdown to the reward, its own music, and the close button (or the back key), which may be used at any moment.
/// At the end of the countdown the reward is earned; the clip closes by itself a moment later.
/// </summary>
public sealed class RewardClipPlayer : Component
{
    public const int CountdownTextId = 2014;
    public const int EarnedTextId = 2015;

    /// <summary>Real seconds to watch for the reward.</summary>
    public float lengthSeconds = 15f;

    /// <summary>Real seconds the clip stays up after the reward, unless closed sooner.</summary>
    public float lingerSeconds = 1.5f;

    /// <summary>Music of the clip (its own source: the game's music is paused meanwhile).</summary>
    public string musicPath = "Sounds/BGM/bgm_title";

    /// <summary>One shot of the clip: its object and how it moves (0 to 1 through the shot).</summary>
    public readonly List<(GameObject Shot, Action<float> Animate)> shots = new();

    public Text? countdownText;
    /// <summary>The bar filling up to the reward: its right edge follows the time watched.</summary>
    public RectTransform? progressFill;

    internal RewardClipProvider? provider;

    private double elapsed;
    private bool rewarded, closed, paused;
    private int currentShot = -1;
    private AudioSource? music;
    private string countdownFormat = "{0}";

    /// <summary>Whole seconds left before the reward (0 once it is earned).</summary>
    public int SecondsLeft => rewarded ? 0 : Math.Max(1, (int)Math.Ceiling(lengthSeconds - elapsed));

    public bool IsRewarded => rewarded;

    protected override void Awake()
    {
        // without its word the countdown still shows the seconds
        string word = this.Services().Words.Word(CountdownTextId);
        countdownFormat = string.IsNullOrWhiteSpace(word) ? "{0}" : word;
        this.BackKey()?.SetAction(Close, this);
    }

    protected override void Start()
    {
        StartMusic();
        ShowShot(0, 0f);
        UpdateCountdown();
        provider?.RaiseOpened();
    }

    private void StartMusic()
    {
        if (this.Mixer() is not { } sound) return;
        var clip = sound.LoadAudioClip(musicPath, SoundType.BGM);
        if (clip == null) return;
        music = GameObject.AddComponent(new AudioSource { Clip = clip, Loop = true });
        music.Volume = sound.GetVolume(SoundType.BGM);
        music.Mute = !sound.IsEnabled(SoundType.BGM);
        music.Play();
    }

    /// <summary>While the app is in the background the clip holds still.</summary>
    public void SetPaused(bool value)
    {
        paused = value;
        if (music == null) return;
        if (value) music.Pause();
        else music.UnPause();
    }

    protected override void Update()
    {
        if (closed || paused) return;
        elapsed += Time.UnscaledDeltaTime;
        if (!rewarded && elapsed >= lengthSeconds)
        {
            rewarded = true;
            provider?.RaiseRewarded();
        }
        if (shots.Count > 0)
        {
            double shotLength = lengthSeconds / shots.Count;
            int index = Math.Min(shots.Count - 1, (int)(elapsed / shotLength));
            float t = (float)Math.Clamp((elapsed - index * shotLength) / shotLength, 0.0, 1.0);
            ShowShot(index, t);
        }
        UpdateCountdown();
        if (rewarded && elapsed >= lengthSeconds + lingerSeconds) Close();
    }

    private void ShowShot(int index, float t)
    {
        if (index != currentShot)
        {
            for (int i = 0; i < shots.Count; i++) shots[i].Shot.SetActive(i == index);
            currentShot = index;
        }
        if (index >= 0 && index < shots.Count) shots[index].Animate(t);
    }

    private void UpdateCountdown()
    {
        if (countdownText != null)
        {
            countdownText.Value = rewarded
                ? this.Services().Words.Word(EarnedTextId)
                : string.Format(CultureInfo.InvariantCulture, countdownFormat, SecondsLeft);
        }
        if (progressFill != null) progressFill.AnchorMax = new System.Numerics.Vector2((float)Math.Clamp(elapsed / lengthSeconds, 0.0, 1.0), 1f);
    }

    /// <summary>The close button or the back key: the clip goes away; before the end of the countdown nothing is earned.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        music?.Stop();
        this.BackKey()?.RemoveActionsOf(this);
        provider?.RaiseClosed();
        Host?.Destroy(GameObject);
    }
}
