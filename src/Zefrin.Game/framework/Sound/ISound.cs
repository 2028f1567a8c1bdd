namespace Zefrin.Game.Framework;

/// <summary>
/// What the game plays: effects, voices, looping effects and music, by path. The persistent <see cref="SoundManager"/>
/// is the one that sounds; a test hands in its own to hear what a scene plays. A path without "/" is a bare clip name
/// and gets its channel's folder.
/// </summary>
public interface ISound
{
    /// <summary>One effect; <paramref name="maxCount"/> (when above 0) limits the copies of it sounding at once.</summary>
    void PlaySE(string path, int maxCount = 0, float volume = 1f, float pitch = 1f);

    /// <summary>One voice; <paramref name="maxCount"/> (when above 0) limits the copies of it sounding at once.</summary>
    void PlayVoice(string path, int maxCount = 0, float volume = 1f, float pitch = 1f);

    /// <summary>Music by path; the same music already requested goes on.</summary>
    void PlayBGM(string path, float volume = 1f, bool loop = true);

    /// <summary>Starts a looping effect keyed by its path (the same path again leaves it sounding).</summary>
    void StartSELoop(string path);

    /// <summary>Stops the looping effect of <paramref name="path"/>.</summary>
    void StopSELoop(string path);

    /// <summary>Stops every looping effect.</summary>
    void StopSELoop();
}

/// <summary>Plays nothing: the sound of a scene run without the persistent sound manager.</summary>
public sealed class SilentSound : ISound
{
    public static readonly SilentSound Instance = new();

    public void PlaySE(string path, int maxCount = 0, float volume = 1f, float pitch = 1f) { }
    public void PlayVoice(string path, int maxCount = 0, float volume = 1f, float pitch = 1f) { }
    public void PlayBGM(string path, float volume = 1f, bool loop = true) { }
    public void StartSELoop(string path) { }
    public void StopSELoop(string path) { }
    public void StopSELoop() { }
}
