using Zefrin.Engine.Audio;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// The only component that plays sound: one music track at a time, one-shot and looping effects, and voices,
/// with per-channel volumes and switches stored in the settings file, clips cached by path, copy limits per
/// effect, silence in the background and a fade back in after the app returns. Lives on the persistent object,
/// so music goes on across scene changes.
///
/// A path without "/" is a bare clip name and gets its channel's folder: "Sounds/BGM/", "Sounds/SE/", "Sounds/VOICE/".
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>, ISound
{
    public const string EnabledBGMTag = "EnabledBGM";
    public const string EnabledSETag = "EnabledSE";
    public const string EnabledVoiceTag = "EnabledVoice";
    public const string VolumeBGMTag = "VolumeBGM";
    public const string VolumeSETag = "VolumeSE";
    public const string VolumeVoiceTag = "VolumeVoice";

    /// <summary>Frames after the return from the background during which effects and voices stay silent.</summary>
    public const int ResumeFrames = 20;

    /// <summary>One sounding one-shot effect, looping effect or voice; owns its source.</summary>
    public sealed class PlayingAudio
    {
        // Set anew when the manager plays its next sound with this record (see Reuse).
        private string name;
        public AudioSource audioSource;
        private Action callBack;
        public float uniqueVolume;
        private bool released;

        // Where a released source goes to be played again (the manager's idle sources); null destroys it.
        private readonly SoundManager? owner;

        public PlayingAudio(string name, AudioSource audioSource, float uniqueVolume, Action? callBack)
            : this(name, audioSource, uniqueVolume, callBack, owner: null)
        {
        }

        internal PlayingAudio(string name, AudioSource audioSource, float uniqueVolume, Action? callBack, SoundManager? owner)
        {
            this.name = name;
            this.audioSource = audioSource;
            this.uniqueVolume = uniqueVolume;
            this.callBack = callBack ?? ActionExtensions.EmptyAction;
            this.owner = owner;
        }

        public string Name => name;

        public bool IsPlaying() => audioSource is { IsDestroyed: false } && audioSource.IsPlaying;

        /// <summary>Runs the callback, then releases the source.</summary>
        public void PlayCallBack()
        {
            try { callBack(); }
            finally { Release(); }
        }

        public void Stop() => audioSource.Stop();

        public void ChangeVolume(float volume) => audioSource.Volume = uniqueVolume * volume;

        public void ChangeMute(bool mute) => audioSource.Mute = mute;

        internal void Release()
        {
            if (released || audioSource.IsDestroyed) return;
            released = true;
            audioSource.Stop();
            if (owner is { IsDestroyed: false } && ReferenceEquals(audioSource.GameObject, owner.GameObject))
            {
                owner.idleSources.Add(audioSource);
                owner.idleRecords.Add(this);
            }
            else audioSource.Host?.Destroy(audioSource);
        }

        /// <summary>The record of a new sound, made from a released one.</summary>
        internal PlayingAudio Reuse(string name, AudioSource source, float uniqueVolume, Action? callBack)
        {
            this.name = name;
            audioSource = source;
            this.uniqueVolume = uniqueVolume;
            this.callBack = callBack ?? ActionExtensions.EmptyAction;
            released = false;
            return this;
        }
    }

    public string bgmFilePath = "";
    [RuntimeState]
    public AudioSource? bgmSource;
    private float uniqueBGMVolume = 1f;
    public readonly List<PlayingAudio> seSourceList = new();
    public readonly Dictionary<string, PlayingAudio> seLoopSourceDic = new(StringComparer.Ordinal);
    public readonly List<PlayingAudio> voiceSourceList = new();
    public float bgmVolume = 1f;
    public float seVolume = 1f;
    public float voiceVolume = 1f;
    public float pauseTime;
    public bool enabledBGM = true;
    public bool enabledSE = true;
    public bool enabledVoice = true;
    private readonly Dictionary<string, AudioClip?> audioClipDict = new(StringComparer.Ordinal);
    // Sources of finished effects and voices, stopped, kept on this object to play the next ones: a sound in flight
    // then adds and destroys no component.
    private readonly List<AudioSource> idleSources = new();
    private readonly List<PlayingAudio> idleRecords = new();
    public bool isPause;
    public bool isPausing;
    private RoutineHandle? resumeRoutine;
    private RoutineHandle? fadeRoutine;

    public float UniqueBGMVolume => uniqueBGMVolume;

    /// <summary>Clips asked for so far (found or missing): each is loaded at its first play, the one time a sound allocates.</summary>
    public int KnownClipCount => audioClipDict.Count;

    /// <summary>
    /// Make music clips that are not cached yet on a worker thread and start them when ready (a synthesised track can
    /// take a moment on a first start, which would stall the screen). Off by default; the start-up turns it on for
    /// windowed runs.
    /// </summary>
    public bool LoadMusicInBackground { get; set; }

    private readonly HashSet<string> musicLoading = new(StringComparer.Ordinal);

    /// <summary>True while a music clip is being made in the background.</summary>
    public bool IsLoadingMusic => musicLoading.Count > 0;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        enabledBGM = Stored(EnabledBGMTag, true);
        enabledSE = Stored(EnabledSETag, true);
        enabledVoice = Stored(EnabledVoiceTag, true);
        bgmVolume = Stored(VolumeBGMTag, bgmVolume);
        seVolume = Stored(VolumeSETag, seVolume);
        voiceVolume = Stored(VolumeVoiceTag, voiceVolume);
    }

    /// <summary>A stored setting, or <paramref name="fallback"/> when it is absent or storage cannot be read.</summary>
    private T Stored<T>(string tag, T fallback)
    {
        try { return VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, tag, fallback); }
        catch (Exception e)
        {
            Log.Error($"The sound setting {tag} could not be read: {e.Message}");
            return fallback;
        }
    }

    private void Store<T>(string tag, T value)
    {
        try { VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, tag, value); }
        catch (Exception e) { Log.Error($"The sound setting {tag} could not be stored: {e.Message}"); }
    }

    // ---- settings ----

    public float GetVolume(SoundType soundType) => soundType switch
    {
        SoundType.Voice => voiceVolume,
        SoundType.BGM => bgmVolume,
        _ => seVolume,
    };

    public bool IsEnabled(SoundType soundType) => soundType switch
    {
        SoundType.Voice => enabledVoice,
        SoundType.BGM => enabledBGM,
        _ => enabledSE,
    };

    /// <summary>Sets a channel flag in memory only; sounding sources keep theirs, later ones take it.</summary>
    public void EnabledSound(SoundType soundType, bool enabled)
    {
        switch (soundType)
        {
            case SoundType.Voice: enabledVoice = enabled; break;
            case SoundType.BGM: enabledBGM = enabled; break;
            default: enabledSE = enabled; break;
        }
    }

    public void SaveEnabledBGM(bool enabled)
    {
        Store(EnabledBGMTag, enabled);
        enabledBGM = enabled;
        if (bgmSource != null) bgmSource.Mute = !enabled;
    }

    public void SaveEnabledSE(bool enabled)
    {
        Store(EnabledSETag, enabled);
        enabledSE = enabled;
        foreach (var p in seSourceList) p.ChangeMute(!enabled);
    }

    /// <summary>Stores "EnabledVoice", sets the flag and mutes or unmutes every sounding voice.</summary>
    public void SaveEnabledVoice(bool enabled)
    {
        Store(EnabledVoiceTag, enabled);
        enabledVoice = enabled;
        foreach (var p in voiceSourceList) p.ChangeMute(!enabled);
    }

    /// <summary>
    /// A channel switch moved by the player: sets the flag in memory (nothing is stored) and applies it at once to
    /// what sounds on that channel (the music; every one-shot and looping effect; every voice). Music at volume 0
    /// stays silent when switched on.
    /// </summary>
    public void SwitchSound(SoundType soundType, bool enabled)
    {
        EnabledSound(soundType, enabled);
        switch (soundType)
        {
            case SoundType.BGM:
                if (bgmSource != null) bgmSource.Mute = !enabled || uniqueBGMVolume * bgmVolume <= 0f;
                break;
            case SoundType.Voice:
                foreach (var p in voiceSourceList) p.ChangeMute(!enabled);
                break;
            default:
                foreach (var p in seSourceList) p.ChangeMute(!enabled);
                foreach (var p in seLoopSourceDic.Values) p.ChangeMute(!enabled);
                break;
        }
    }

    /// <summary>The music volume; music at volume 0 is muted, and music switched off stays muted whatever the volume.</summary>
    public void ChangeVolumeBGM(float volume)
    {
        bgmVolume = volume;
        if (bgmSource == null) return;
        float v = uniqueBGMVolume * volume;
        bgmSource.Volume = v;
        bgmSource.Mute = !enabledBGM || v <= 0f;
    }

    public void ChangeVolumeUniqueBGM(float volume)
    {
        uniqueBGMVolume = volume;
        if (bgmSource != null) bgmSource.Volume = volume * bgmVolume;
    }

    public void ChangeVolumeSE(float volume)
    {
        seVolume = volume;
        foreach (var p in seSourceList) p.ChangeVolume(volume);
        foreach (var p in seLoopSourceDic.Values) p.ChangeVolume(volume);
    }

    public void ChangeVolumeVoice(float volume)
    {
        voiceVolume = volume;
        foreach (var p in voiceSourceList) p.ChangeVolume(volume);
    }

    public void ChangeVolume(SoundType soundType, float volume)
    {
        switch (soundType)
        {
            case SoundType.Voice: ChangeVolumeVoice(volume); break;
            case SoundType.BGM: ChangeVolumeBGM(volume); break;
            default: ChangeVolumeSE(volume); break;
        }
    }

    public void SaveVolumeBGM(float volume)
    {
        Store(VolumeBGMTag, volume);
        ChangeVolumeBGM(volume);
    }

    public void SaveVolumeSE(float volume)
    {
        Store(VolumeSETag, volume);
        ChangeVolumeSE(volume);
    }

    public void SaveVolumeVoice(float volume)
    {
        Store(VolumeVoiceTag, volume);
        ChangeVolumeVoice(volume);
    }

    public void SaveVolumeBGM() => SaveVolumeBGM(bgmVolume);
    public void SaveVolumeSE() => SaveVolumeSE(seVolume);
    public void SaveVolumeVoice() => SaveVolumeVoice(voiceVolume);

    // ---- clips ----

    private static string FullPath(string filePath, SoundType soundType) => SoundPaths.Of(filePath, soundType);

    /// <summary>The clip at <paramref name="filePath"/> (with the channel's folder when bare), loaded once; a miss stays cached as missing.</summary>
    public AudioClip? LoadAudioClip(string filePath, SoundType soundType)
    {
        filePath = FullPath(filePath, soundType);
        if (audioClipDict.TryGetValue(filePath, out var cached)) return cached;
        var clip = LiveHost.Audio.Load(filePath);
        audioClipDict[filePath] = clip;
        return clip;
    }

    // ---- music ----

    /// <summary>Plays music by path; ignored when the current request's path contains <paramref name="filePath"/> (the same request, or an empty path).</summary>
    public void PlayBGM(string filePath, float volume = 1f, bool loop = true)
    {
        if (bgmFilePath.Contains(filePath, StringComparison.Ordinal)) return;
        if (LoadMusicInBackground && !audioClipDict.ContainsKey(FullPath(filePath, SoundType.BGM)))
        {
            LoadMusicThenPlay(filePath, volume, loop);
            return;
        }
        var clip = LoadAudioClip(filePath, SoundType.BGM);
        if (clip == null) return;
        bgmFilePath = filePath;
        PlayBGM(clip, volume, loop);
    }

    /// <summary>Makes the clip on a worker; back on the main thread it is cached and played if it is still the request.</summary>
    private void LoadMusicThenPlay(string filePath, float volume, bool loop)
    {
        var host = LiveHost;
        string full = FullPath(filePath, SoundType.BGM);
        bgmFilePath = filePath;
        if (!musicLoading.Add(full)) return;
        var loader = host.Audio.Loader;
        Task.Run(() =>
        {
            AudioClip? clip = null;
            try { clip = loader.Load(full); }
            catch (Exception e) { host.MainThread.Post(() => host.Log.Error($"Music '{full}' could not be made: {e.Message}")); }
            host.MainThread.Post(() =>
            {
                musicLoading.Remove(full);
                if (IsDestroyed) return;
                audioClipDict[full] = clip;
                if (clip == null) host.Log.Warning($"Sound not found: '{full}'.");
                else if (bgmFilePath == filePath) PlayBGM(clip, volume, loop);
            });
        });
    }

    /// <summary>Plays a music clip on the one music source; nothing happens when that source already holds it.</summary>
    public void PlayBGM(AudioClip clip, float volume = 1f, bool loop = true)
    {
        bgmSource ??= GameObject.AddComponent(new AudioSource());
        if (ReferenceEquals(bgmSource.Clip, clip)) return;
        pauseTime = 0f;
        uniqueBGMVolume = volume;
        bgmSource.Stop();
        bgmSource.Clip = clip;
        bgmSource.Loop = loop;
        bgmSource.Volume = uniqueBGMVolume * bgmVolume;
        bgmSource.Mute = !enabledBGM;
        bgmSource.Play();
    }

    /// <summary>Cross-fades to another track over <paramref name="interval"/> seconds (half out, half in); at once when no music played.</summary>
    public void ChangeFadeBGM(string filePath, float interval, float volume = 1f, bool loop = true)
    {
        if (bgmFilePath.Contains(filePath, StringComparison.Ordinal)) return;
        if (bgmFilePath.Length == 0)
        {
            PlayBGM(filePath, volume, loop);
            return;
        }
        FadeOut(interval * 0.5f, () =>
        {
            PlayBGM(filePath, volume, true);
            FadeIn(interval * 0.5f, ActionExtensions.EmptyAction);
        });
    }

    public void PauseBGM() => bgmSource?.Pause();

    public void UnPauseBGM() => bgmSource?.UnPause();

    public void PauseTimeBGM()
    {
        if (bgmSource == null) return;
        pauseTime = bgmSource.PlaybackTime;
        bgmSource.Pause();
    }

    /// <summary>Resumes the music; pausing keeps the position, so it goes on from <see cref="pauseTime"/>.</summary>
    public void UnPauseTimeBGM() => bgmSource?.UnPause();

    public void ReplayBGM()
    {
        if (bgmSource == null) return;
        bgmSource.Stop();
        if (bgmSource.Clip != null) bgmSource.Play();
    }

    public void StopBGM()
    {
        if (bgmSource == null) return;
        bgmFilePath = "";
        bgmSource.Stop();
        bgmSource.Clip = null;
    }

    // ---- effects and voices ----

    public void PlaySE(string filePath, int maxCount = 0, float volume = 1f, float pitch = 1f) =>
        PlaySE(LoadAudioClip(filePath, SoundType.SE), maxCount, volume, pitch);

    public void PlaySE(AudioClip? clip, int maxCount = 0, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return;
        PlaySE(clip, ActionExtensions.EmptyAction, maxCount, volume, pitch);
    }

    public void PlaySE(string filePath, Action callBack, int maxCount = 0, float volume = 1f) =>
        PlaySE(LoadAudioClip(filePath, SoundType.SE), callBack, maxCount, volume, 1f);

    public void PlaySE(AudioClip? clip, Action callBack, int maxCount = 0, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || isPausing) return;
        Start(seSourceList, clip, maxCount, volume, pitch, callBack, seVolume, enabledSE);
    }

    public void PlayVoice(string filePath, int maxCount = 0, float volume = 1f, float pitch = 1f) =>
        PlayVoice(LoadAudioClip(filePath, SoundType.Voice), ActionExtensions.EmptyAction, maxCount, volume, pitch);

    public void PlayVoice(AudioClip? clip, int maxCount = 0, float volume = 1f, float pitch = 1f) =>
        PlayVoice(clip, ActionExtensions.EmptyAction, maxCount, volume, pitch);

    public void PlayVoice(string filePath, Action callBack, int maxCount = 0, float volume = 1f) =>
        PlayVoice(LoadAudioClip(filePath, SoundType.Voice), callBack, maxCount, volume, 1f);

    /// <summary>As <see cref="PlaySE(AudioClip?, Action, int, float, float)"/> on the voices; a refused request runs its callback at once.</summary>
    public void PlayVoice(AudioClip? clip, Action callBack, int maxCount = 0, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || isPausing)
        {
            callBack();
            return;
        }
        Start(voiceSourceList, clip, maxCount, volume, pitch, callBack, voiceVolume, enabledVoice);
    }

    private void Start(List<PlayingAudio> list, AudioClip clip, int maxCount, float volume, float pitch, Action callBack,
        float channelVolume, bool channelEnabled)
    {
        var name = clip.Name;
        if (maxCount > 0)
        {
            int count = 0;
            foreach (var p in list)
            {
                if (p.Name != name) continue;
                if (++count < maxCount) continue;
                // The limit is reached: the oldest copy starts again instead of a new one.
                var oldest = OldestNamed(list, name);
                oldest.Stop();
                oldest.audioSource.Play();
                return;
            }
        }
        var source = CreateAudioSource(clip, channelVolume * volume, pitch, !channelEnabled, loop: false);
        PlayingAudio record;
        if (idleRecords.Count > 0)
        {
            record = idleRecords[^1].Reuse(name, source, volume, callBack);
            idleRecords.RemoveAt(idleRecords.Count - 1);
        }
        else record = new PlayingAudio(name, source, volume, callBack, this);
        list.Add(record);
    }

    private static PlayingAudio OldestNamed(List<PlayingAudio> list, string name)
    {
        foreach (var p in list)
            if (p.Name == name) return p;
        throw new InvalidOperationException($"no copy of '{name}' is sounding");
    }

    void ISound.StartSELoop(string path) => PlaySELoop(path, 1f, 1f);

    /// <summary>Starts a looping effect keyed by the caller's path; the same path again returns the sounding source unchanged.</summary>
    public AudioSource? PlaySELoop(string filePath, float volume = 1f, float pitch = 1f)
    {
        if (seLoopSourceDic.TryGetValue(filePath, out var existing)) return existing.audioSource;
        var clip = LoadAudioClip(filePath, SoundType.SE);
        if (clip == null) return null;
        var source = CreateAudioSource(clip, seVolume * volume, pitch, !enabledSE, loop: true);
        seLoopSourceDic[filePath] = new PlayingAudio(clip.Name, source, volume, ActionExtensions.EmptyAction);
        return source;
    }

    private AudioSource CreateAudioSource(AudioClip clip, float volume, float pitch, bool mute, bool loop)
    {
        var source = TakeIdleSource() ?? GameObject.AddComponent(new AudioSource());
        source.Stop();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Mute = mute;
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>A stopped source of an earlier sound, still on this object and enabled, or null.</summary>
    private AudioSource? TakeIdleSource()
    {
        while (idleSources.Count > 0)
        {
            var source = idleSources[^1];
            idleSources.RemoveAt(idleSources.Count - 1);
            if (!source.IsDestroyed && source.Enabled && ReferenceEquals(source.GameObject, GameObject)) return source;
        }
        return null;
    }

    public void StopSE()
    {
        foreach (var p in seSourceList) p.Release();
        seSourceList.Clear();
    }

    public void StopSELoop()
    {
        foreach (var p in seLoopSourceDic.Values) p.Release();
        seLoopSourceDic.Clear();
    }

    public void StopSELoop(string filePath)
    {
        if (!seLoopSourceDic.Remove(filePath, out var p)) return;
        p.Release();
    }

    public void StopVoice()
    {
        foreach (var p in voiceSourceList) p.Release();
        voiceSourceList.Clear();
    }

    public void StopAll()
    {
        StopBGM();
        StopSE();
        StopSELoop();
        StopVoice();
    }

    public void StopAllFade(float interval) => FadeOut(interval, StopAll);

    // ---- the frame ----

    /// <summary>After every component's update: finished one-shots and voices run their callbacks and release their sources.</summary>
    protected override void LateUpdate()
    {
        Sweep(seSourceList);
        Sweep(voiceSourceList);
    }

    private static void Sweep(List<PlayingAudio> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var p = list[i];
            if (p.IsPlaying()) continue;
            list.RemoveAt(i);
            p.PlayCallBack();
        }
    }

    // ---- fades ----

    /// <summary>
    /// Raises every channel from silence along t² over <paramref name="duration"/> seconds of game time, or of real
    /// time with <paramref name="realTime"/> (a fade that must go on while the game is frozen).
    /// </summary>
    public void FadeIn(float duration, Action? callback = null, bool realTime = false) =>
        Fade(duration, t => Math.Clamp(t * t, 0f, 1f), callback, realTime);

    /// <summary>Lowers every channel to silence along 1 − t² over <paramref name="duration"/> seconds of game (or real) time.</summary>
    public void FadeOut(float duration, Action? callback = null, bool realTime = false) =>
        Fade(duration, t => 1f - Math.Clamp(t * t, 0f, 1f), callback, realTime);

    private void Fade(float duration, Func<float, float> level, Action? callback, bool realTime)
    {
        this.SafeStopRoutine(fadeRoutine);
        var done = callback ?? ActionExtensions.EmptyAction;
        fadeRoutine = realTime
            ? this.CallLerpRealtime(duration, t => ApplyLevel(level(t)), done)
            : this.CallLerpSmooth(duration, t => ApplyLevel(level(t)), done);
    }

    private void ApplyLevel(float g)
    {
        if (bgmSource != null) bgmSource.Volume = g * uniqueBGMVolume * bgmVolume;
        foreach (var p in seSourceList) p.ChangeVolume(g * seVolume);
        foreach (var p in seLoopSourceDic.Values) p.ChangeVolume(g * seVolume);
        foreach (var p in voiceSourceList) p.ChangeVolume(g * voiceVolume);
    }

    // ---- background ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // Going away again stops a pending return, so it cannot unpause the music in the background.
            this.SafeStopRoutine(resumeRoutine);
            resumeRoutine = null;
            if (bgmSource == null) return;
            this.SafeStopRoutine(fadeRoutine);
            isPause = true;
            bgmSource.Volume = 0f;
            PauseBGM();
            isPausing = true;
            return;
        }
        if (!isPause) return;
        isPause = false;
        resumeRoutine = StartRoutine(Resume());
    }

    private IEnumerator<Wait> Resume()
    {
        for (int i = 1; i <= ResumeFrames; i++) yield return Wait.NextFrame;
        isPausing = false;
        UnPauseBGM();
        // Real time: the game may be frozen under the pause dialog, and the music must come back all the same.
        FadeIn(1f, realTime: true);
    }
}
