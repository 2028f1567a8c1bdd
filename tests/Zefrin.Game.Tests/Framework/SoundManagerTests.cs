/*
 * Checks SoundManager against silent clips of known length in a HeadlessHost: music, one-shot
 * effects, loops, voices, mute and volume, saved settings and the return from the background. Boot
 * supplies the clips and a spawned manager. Tests then issue requests, step the host so playback
 * advances, and read the manager's source lists or the host's audio recorder. Sounds end only as
 * frames pass, so the clip lengths and the stepped times have to be read together.
 * BackgroundMusicTests covers music loaded by a worker, whose result arrives through the
 * main-thread queue.
 */
using Zefrin.Engine.Audio;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class SoundManagerTests
{
    /// <summary>
    /// Makes silence: the sample count is the length times the default rate, so only duration
    /// matters to the tests.
    /// </summary>
    private static AudioClip Clip(string path, float seconds) => new(path, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>
    /// The tests rely on these lengths: the coin effect lasts 0.2 seconds, se_up 0.5 and the voice
    /// 0.3, while 30 seconds of music outlast any test here. Clips are registered by full path, yet
    /// short names such as "bgm_main" find them too.
    /// </summary>
    private static (HeadlessHost Host, SoundManager Sound) Boot(Action? before = null)
    {
        var loader = new DictionaryClipLoader()
            .Add(Clip("Sounds/BGM/bgm_main", 30))
            .Add(Clip("Sounds/BGM/bgm_home", 30))
            .Add(Clip("Sounds/SE/se_up", 0.5f))
            .Add(Clip("Sounds/SE/se_02_coin_get_c", 0.2f))
            .Add(Clip("Sounds/SE/se_14_diving_loop", 1f))
            .Add(Clip("Sounds/VOICE/voice_hi", 0.3f));
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = loader });
        before?.Invoke();
        var sound = new SoundManager();
        FrameworkFixture.Spawn(host, "DontDestroyObject", sound);
        return (host, sound);
    }

    /// <summary>
    /// Counts music, effects and voices alike, since their sources all sit on the manager's own
    /// object.
    /// </summary>
    private static int Sounding(SoundManager s) => s.GameObject.GetComponents<AudioSource>().Count(a => a.IsPlaying);

    [Fact]
    public void PlayBGM_ignores_the_same_request_and_empty_paths_and_starts_again_after_stop()
    {
        var (host, sound) = Boot();
        sound.PlayBGM("Sounds/BGM/bgm_main");
        host.StepSeconds(1);
        var first = sound.bgmSource!;
        float position = first.PlaybackTime;
        Assert.True(position > 0.5f);
        // The short name must count as the same request as the full path, or the music would jump
        // back to its start.
        sound.PlayBGM("bgm_main");
        sound.PlayBGM("");
        Assert.True(first.PlaybackTime >= position);
        sound.StopBGM();
        // After a stop the same path is no longer a repeat, so it plays from 0, and on the source
        // already there.
        sound.PlayBGM("Sounds/BGM/bgm_main");
        Assert.Same(first, sound.bgmSource);
        Assert.True(sound.bgmSource!.IsPlaying);
        Assert.Equal(0f, sound.bgmSource.PlaybackTime, 2);
    }

    /// <summary>
    /// The source is muted when the channel is off or the volume is 0. With the channel off, a
    /// volume of 0.5 is still stored, so switching music on again is heard at that volume at once.
    /// </summary>
    [Fact]
    public void ChangeVolumeBGM_zero_mutes_and_music_switched_off_stays_muted_at_any_volume()
    {
        var (_, sound) = Boot();
        sound.EnabledSound(SoundType.BGM, false);
        sound.PlayBGM("bgm_home");
        Assert.True(sound.bgmSource!.Mute);
        sound.ChangeVolumeBGM(0);
        Assert.True(sound.bgmSource.Mute);
        sound.ChangeVolumeBGM(0.5f);
        Assert.True(sound.bgmSource.Mute);
        Assert.Equal(0.5f, sound.bgmSource.Volume);
        sound.SwitchSound(SoundType.BGM, true);
        Assert.False(sound.bgmSource.Mute);
        sound.ChangeVolumeBGM(0);
        Assert.True(sound.bgmSource.Mute);
    }

    /// <summary>
    /// The number passed is the limit of copies. At 0.2 seconds se_up is still sounding, so a limit
    /// of 1 restarts it. The coin effects are played without a limit and add two entries, making
    /// three.
    /// </summary>
    [Fact]
    public void Copy_limit_restarts_the_oldest_copy_instead_of_adding_one()
    {
        var (host, sound) = Boot();
        sound.PlaySE("Sounds/SE/se_up", 1);
        host.StepSeconds(0.2);
        sound.PlaySE("Sounds/SE/se_up", 1);
        Assert.Single(sound.seSourceList);
        Assert.Equal(0f, sound.seSourceList[0].audioSource.PlaybackTime, 2);

        sound.PlaySE("se_02_coin_get_c");
        sound.PlaySE("se_02_coin_get_c");
        Assert.Equal(3, sound.seSourceList.Count);

        sound.StopSE();
        sound.PlaySE("se_up", 2);
        host.Step(5);
        sound.PlaySE("se_up", 2);
        // Held before the third request, so the check follows the oldest copy wherever it sits in
        // the list afterwards. The steps in between give the copies different ages.
        var older = sound.seSourceList[0];
        host.Step(5);
        sound.PlaySE("se_up", 2);
        Assert.Equal(2, sound.seSourceList.Count);
        Assert.Equal(0f, older.audioSource.PlaybackTime, 2);
    }

    [Fact]
    public void One_shot_callbacks_run_in_the_frame_the_sound_ends_and_stop_SE_discards_them()
    {
        var (host, sound) = Boot();
        int done = 0, discarded = 0;
        sound.PlaySE("se_02_coin_get_c", () => done++);
        sound.PlaySE("se_up", () => discarded++);
        // After 0.3 seconds the 0.2-second coin effect has ended and the 0.5-second se_up has not,
        // so one callback has run and one entry is left for StopSE to drop.
        host.StepSeconds(0.3);
        Assert.Equal(1, done);
        Assert.Single(sound.seSourceList);
        sound.StopSE();
        host.StepSeconds(1);
        Assert.Equal(0, discarded);
        Assert.Empty(sound.seSourceList);
    }

    /// <summary>
    /// A second request for a sounding loop returns the same source, still at its old position.
    /// Stopping an unknown path does nothing. The entry leaves the dictionary at once, and the
    /// source is seen to be destroyed after the next frame.
    /// </summary>
    [Fact]
    public void Loops_are_keyed_by_path_not_restarted_and_released_by_path()
    {
        var (host, sound) = Boot();
        var a = sound.PlaySELoop("Sounds/SE/se_14_diving_loop");
        host.StepSeconds(0.5);
        var b = sound.PlaySELoop("Sounds/SE/se_14_diving_loop");
        Assert.Same(a, b);
        Assert.True(a!.PlaybackTime > 0.3f);
        sound.StopSELoop("Sounds/SE/not_looping");
        sound.StopSELoop("Sounds/SE/se_14_diving_loop");
        Assert.Empty(sound.seLoopSourceDic);
        host.Step();
        Assert.True(a.IsDestroyed);
    }

    /// <summary>
    /// No frame is stepped, so the voice callback must run inside PlayVoice. Code that waits for a
    /// voice to end would otherwise be stuck when its clip is missing.
    /// </summary>
    [Fact]
    public void A_missing_clip_plays_nothing_but_a_voice_calls_back_at_once()
    {
        var (_, sound) = Boot();
        int called = 0;
        sound.PlaySE("se_nothing");
        sound.PlayVoice("Sounds/VOICE/none", () => called++);
        Assert.Empty(sound.seSourceList);
        Assert.Equal(1, called);
        Assert.Null(sound.PlaySELoop("se_nothing"));
        sound.PlayVoice("Sounds/VOICE/voice_hi", () => called++);
        Assert.Single(sound.voiceSourceList);
    }

    [Fact]
    public void Returning_from_the_background_silences_effects_for_twenty_frames_then_the_music_rises_along_t_squared()
    {
        var (host, sound) = Boot();
        sound.PlayBGM("bgm_main");
        host.Step();
        host.SetPaused(true);
        Assert.True(sound.isPausing);
        Assert.Equal(0f, sound.bgmSource!.Volume);
        host.SetPaused(false);
        // Stops one frame short of the limit. Effects requested in these frames are dropped, not
        // queued, which is why the list is still empty afterwards.
        for (int i = 0; i < SoundManager.ResumeFrames - 1; i++)
        {
            host.Step();
            sound.PlaySE("se_up");
        }
        Assert.Empty(sound.seSourceList);
        Assert.True(sound.isPausing);
        host.Step();
        Assert.False(sound.isPausing);
        Assert.True(sound.bgmSource.IsPlaying);
        host.StepSeconds(0.5);
        // Half a second into the rise, t squared is 0.25. A straight rise would give 0.5 and fall
        // outside the range.
        Assert.InRange(sound.bgmSource.Volume, 0.15f, 0.4f);
        host.StepSeconds(0.7);
        Assert.Equal(1f, sound.bgmSource.Volume);
        sound.PlaySE("se_up");
        Assert.Single(sound.seSourceList);
    }

    /// <summary>
    /// The second pause comes after 5 frames of the return. The 30 frames that follow are more than
    /// the whole return takes, so a return left running would have restarted the music.
    /// </summary>
    [Fact]
    public void Pausing_again_stops_the_pending_return_so_the_music_stays_paused()
    {
        var (host, sound) = Boot();
        sound.PlayBGM("bgm_main");
        host.Step();
        host.SetPaused(true);
        host.SetPaused(false);
        host.Step(5);
        host.SetPaused(true);
        host.Step(30);
        Assert.True(sound.isPausing);
        Assert.False(sound.bgmSource!.IsPlaying);
    }

    [Fact]
    public void Settings_absent_give_enabled_channels_and_scene_defaults_and_saved_ones_come_back()
    {
        var (_, fresh) = Boot();
        Assert.True(fresh.IsEnabled(SoundType.BGM) && fresh.IsEnabled(SoundType.SE) && fresh.IsEnabled(SoundType.Voice));
        Assert.Equal(1f, fresh.GetVolume(SoundType.BGM));
        fresh.SaveEnabledSE(false);
        fresh.ChangeVolume(SoundType.BGM, 0.25f);
        fresh.SaveVolumeBGM();
        // The fallback values true and 1 differ from what was saved, so a setting that never
        // reached storage fails the test.
        Assert.False(VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, SoundManager.EnabledSETag, true));
        Assert.Equal(0.25f, VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, SoundManager.VolumeBGMTag, 1f));
    }

    /// <summary>
    /// Effects of 0.2 seconds start every 0.1 and voices of 0.3 start every 0.4, so only a few
    /// overlap. The set of distinct sources must stay small, which shows finished ones are taken up
    /// again instead of new ones being added per sound.
    /// </summary>
    [Fact]
    public void Finished_effects_and_voices_leave_their_sources_for_the_next_ones_and_every_callback_runs()
    {
        var (host, sound) = Boot();
        int callbacks = 0;
        var sources = new HashSet<AudioSource>();
        // A flight's worth of overlapping effects and voices: at most three sound at once.
        for (int i = 0; i < 40; i++)
        {
            sound.PlaySE("se_02_coin_get_c", () => callbacks++);
            sources.Add(sound.seSourceList[^1].audioSource);
            if (i % 4 == 0)
            {
                sound.PlayVoice("voice_hi", () => callbacks++);
                sources.Add(sound.voiceSourceList[^1].audioSource);
            }
            host.StepSeconds(0.1);
        }
        Assert.InRange(sources.Count, 2, 4);
        host.StepSeconds(1);
        // Voices play when i is a multiple of 4, from 0 to 36, which makes 10 beside the 40
        // effects.
        Assert.Equal(40 + 10, callbacks);
        Assert.Empty(sound.seSourceList);
        Assert.Empty(sound.voiceSourceList);
        Assert.Equal(0, Sounding(sound));
        Assert.InRange(sound.GameObject.GetComponents<AudioSource>().Count, 1, 4);

        // a source played again sounds as a new one would: from the start, at its own settings
        var played = host.AudioRecorder!.Calls.Where(c => c.Action == "play").ToList();
        Assert.Equal(50, played.Count);
        Assert.All(played, c => Assert.False(c.Loop));
        sound.PlaySE("se_up", volume: 0.5f);
        var again = sound.seSourceList.Single().audioSource;
        // No frame has passed since the request, so the position must be exactly 0. Volume and
        // loop must not carry over from the source's earlier use.
        Assert.Equal((0f, 0.5f, false), (again.PlaybackTime, again.Volume, again.Loop));
        Assert.True(again.IsPlaying);
    }
}

public class BackgroundMusicTests
{
    [Fact]
    public void Music_made_in_the_background_starts_when_ready_unless_another_request_came_first()
    {
        var loader = new DictionaryClipLoader()
            .Add(new AudioClip("Sounds/BGM/bgm_main", new float[44100]))
            .Add(new AudioClip("Sounds/BGM/bgm_home", new float[44100]));
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = loader });
        var sound = new SoundManager { LoadMusicInBackground = true };
        FrameworkFixture.Spawn(host, "Sound", sound);
        sound.PlayBGM("bgm_main");
        // Repeating the request while the clip is still loading must not upset it. The path is
        // recorded at once, before there is anything to play.
        sound.PlayBGM("bgm_main");
        Assert.Equal("bgm_main", sound.bgmFilePath);
        WaitForMusic(host, sound);
        Assert.True(sound.bgmSource is { IsPlaying: true });
        Assert.Equal("bgm_main", sound.bgmSource!.Clip!.Name);

        sound.PlayBGM("bgm_home");
        // The stop overtakes the load. When the worker's clip comes back it must not start, so the
        // source has no clip.
        sound.StopBGM();
        WaitForMusic(host, sound);
        Assert.Null(sound.bgmSource.Clip);
        // Its load has finished by now, so the music starts within the call, with no further wait.
        sound.PlayBGM("bgm_home");
        Assert.True(sound.bgmSource.IsPlaying);
    }

    /// <summary>
    /// Steps a frame each time the worker has posted to the main thread, until its clip has come back. The worker runs on
    /// the shared thread pool, which a loaded machine may keep busy for a long while: the wait is for its post, not for
    /// a length of time (the generous bound only keeps a lost post from hanging the run).
    /// </summary>
    private static void WaitForMusic(HeadlessHost host, SoundManager sound)
    {
        // A post need not be the one that ends the load, so the flag is checked again after each
        // step. The step is what runs the queued post, and without it the flag would stay set.
        while (sound.IsLoadingMusic)
        {
            Assert.True(SpinWait.SpinUntil(() => host.MainThread.Count > 0, TimeSpan.FromMinutes(2)), "the music worker posted nothing");
            host.Step();
        }
    }
}
