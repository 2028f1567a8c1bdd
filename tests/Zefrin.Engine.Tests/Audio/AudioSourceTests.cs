/*
 * Drives AudioSource through a headless host whose time moves only when a test steps it, so clip
 * ends can be checked without waiting or making sound. Live builds the common setup: a host that
 * can load one half-second clip, and an object in a loaded scene to carry the sources. Tests then
 * read IsPlaying, or the calls kept by the host's AudioRecorder, to see what reached the backend.
 * The last test swaps in a NullAudioBackend and counts its voices directly.
 */
using Zefrin.Engine.Audio;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Beep = new("Sounds/SE/beep", new float[44100 / 2]); // 0.5 s

    /// <summary>
    /// The scene is requested and then one frame is stepped, so a test gets its object with scene
    /// A's first frame behind it and can add sources and play at once.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go) Live()
    {
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = new DictionaryClipLoader().Add(Beep) });
        var go = new GameObject("speaker");
        host.Scenes.Register("A", s => s.Add(go));
        host.Scenes.LoadSceneAsync("A");
        host.Step();
        return (host, go);
    }

    [Fact]
    public void Is_playing_in_the_frame_of_play_and_until_the_clip_ends()
    {
        var (host, go) = Live();
        // The path differs from the registered one in case only; the same clip instance must come
        // back.
        var src = go.AddComponent(new AudioSource { Clip = host.Audio.Load("sounds/se/BEEP") });
        Assert.Same(Beep, src.Clip);
        src.Play();
        Assert.True(src.IsPlaying);
        // 0.45 s is just short of the 0.5 s clip, and the next 0.1 s brings the total to 0.55 s,
        // just past its end.
        host.StepSeconds(0.45);
        Assert.True(src.IsPlaying);
        host.StepSeconds(0.1);
        Assert.False(src.IsPlaying);

        src.Pitch = 2f;
        src.Play();
        host.StepSeconds(0.3);
        Assert.False(src.IsPlaying);   // twice as fast: 0.25 s
    }

    [Fact]
    public void Sources_of_one_clip_play_independent_voices()
    {
        var (host, go) = Live();
        var a = go.AddComponent(new AudioSource { Clip = Beep, Volume = 0.5f });
        var b = go.AddComponent(new AudioSource { Clip = Beep, Loop = true });
        a.Play();
        b.Play();
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        a.Volume = 0.1f;            // a stopped source's settings do not reach b's voice
        host.StepSeconds(2);
        Assert.True(b.IsPlaying);   // looping
        var plays = host.AudioRecorder!.Calls.Where(c => c.Action == "play").ToList();
        Assert.Equal(2, plays.Count);
        Assert.NotEqual(plays[0].Voice, plays[1].Voice);
        // The value recorded with a play call is the source's volume: 0.5 as set on a, and the
        // default 1 on b.
        Assert.Equal(new[] { 0.5f, 1f }, plays.Select(p => p.Value));
        Assert.Equal(1f, host.AudioRecorder.VolumeOf(plays[1].Voice));
    }

    [Fact]
    public void Pause_unpause_mute_and_deactivation()
    {
        var (host, go) = Live();
        var src = go.AddComponent(new AudioSource { Clip = Beep });
        src.Play();
        host.StepSeconds(0.25);
        src.Pause();
        Assert.False(src.IsPlaying);
        // Five seconds is ten times the clip's length, so a voice that kept time while paused
        // would be over by now. With 0.25 s played before and 0.2 s after the pause, 0.45 s is
        // used and the clip still runs.
        host.StepSeconds(5);
        src.UnPause();
        Assert.True(src.IsPlaying);
        src.Mute = true;
        Assert.Equal(0f, host.AudioRecorder!.Calls[^1].Value);
        host.StepSeconds(0.2);
        Assert.True(src.IsPlaying);     // muted sound keeps time
        go.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal("stop", host.AudioRecorder.Calls[^1].Action);
    }

    [Fact]
    public void App_pause_suspends_all_sound_and_time_stands_still_for_voices()
    {
        var (host, go) = Live();
        var src = go.AddComponent(new AudioSource { Clip = Beep });
        src.Play();
        host.StepSeconds(0.25);
        host.SetPaused(true);
        Assert.True(host.Audio.IsSuspended);
        // Stepping a paused host must not use up the clip: 0.25 s remains afterwards, which the
        // final 0.3 s then outlasts.
        host.StepSeconds(10);
        host.SetPaused(false);
        Assert.False(host.Audio.IsSuspended);
        Assert.True(src.IsPlaying);
        host.StepSeconds(0.3);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Missing_and_refused_clips_return_null_and_log()
    {
        var (host, _) = Live();
        Assert.Null(host.Audio.Load("Sounds/none"));
        // The climbing ".." path is turned down with a log entry saying "refused", apart from the
        // "not found" message for an unknown name.
        Assert.Null(host.Audio.Load("../Sounds/SE/beep"));
        Assert.True(host.Log.Contains("Sound not found: 'Sounds/none'"));
        Assert.True(host.Log.Contains("refused"));
    }

    [Fact]
    public void A_clip_keeps_its_own_copy_of_the_samples()
    {
        var buffer = new float[] { 0.1f, 0.2f, 0.3f };
        // Three samples at a rate of 3 per second make the length exactly 1 s, and the name is the
        // last part of the path. A rate of 0 must throw.
        var clip = new AudioClip("Sounds/x", buffer, 3);
        buffer[0] = 9f;
        Assert.Equal(0.1f, clip.Samples[0]);
        Assert.Equal(1f, clip.Length);
        Assert.Equal("x", clip.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Sounds/x", buffer, 0));
    }

    [Fact]
    public void A_silent_backend_made_on_the_headless_hosts_clock_ends_its_voices_as_the_frames_pass()
    {
        var log = new Zefrin.Engine.Core.Log();
        // The backend is built from the clock the host hands over, so its voices age with the
        // stepped frames.
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = new DictionaryClipLoader().Add(Beep) },
            audioOn: clock => new NullAudioBackend(clock, log, "test"));
        Assert.IsType<NullAudioBackend>(host.Audio.Backend);
        var backend = (NullAudioBackend)host.Audio.Backend;
        var clip = host.Audio.Load("Sounds/SE/beep")!;
        // After the last step the newest voices are 0.1, 0.2, 0.3 and 0.4 s old and surely alive.
        // The fifth is right at 0.5 s, where rounding decides, hence 4 or 5.
        for (int i = 0; i < 20; i++)
        {
            backend.Play(clip, 1f, 1f, loop: false);
            host.StepSeconds(0.1);
        }
        // five overlap at most (0.5 s each, one every 0.1 s); a voice stopped or ended leaves none behind
        Assert.InRange(backend.LiveVoiceCount, 4, 5);
        host.StepSeconds(0.6);
        Assert.Equal(0, backend.LiveVoiceCount);
        var looping = backend.Play(clip, 1f, 1f, loop: true);
        host.StepSeconds(2);
        Assert.True(backend.IsPlaying(looping));
        backend.Stop(looping);
        Assert.False(backend.IsPlaying(looping));
        Assert.Equal(0, backend.LiveVoiceCount);
    }
}
