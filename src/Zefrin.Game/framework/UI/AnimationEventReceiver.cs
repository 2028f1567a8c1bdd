using Zefrin.Engine.Core;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>A list of effect or voice names, one of which is picked at random.</summary>
public sealed class FilenameArray
{
    public string[] stringArray = Array.Empty<string>();

    public FilenameArray() { }

    public FilenameArray(params string[] names) => stringArray = names;

    /// <summary>One of the names, drawn from <paramref name="random"/>; null when there is none.</summary>
    public string? GetRandom(RandomSource random) => stringArray.Length == 0 ? null : stringArray.RandomChoose(random);
}

/// <summary>
/// Relays the events of the animation clips on its object: sounds, voices, vibrations, three scene events,
/// and removing or hiding the object. Clips name the method as the event's function.
/// </summary>
public sealed class AnimationEventReceiver : Component, IAnimationEventReceiver
{
    public FilenameArray[] randomPlaySEFilenames = Array.Empty<FilenameArray>();
    public FilenameArray[] randomPlayVoiceFilenames = Array.Empty<FilenameArray>();
    public UIEvent onEvent1 = new();
    public UIEvent onEvent2 = new();
    public UIEvent onEvent3 = new();

    public void OnAnimationEvent(AnimationEvent e)
    {
        switch (e.FunctionName)
        {
            case nameof(OnEvent1): OnEvent1(); break;
            case nameof(OnEvent2): OnEvent2(); break;
            case nameof(OnEvent3): OnEvent3(); break;
            case nameof(OnPlaySE): OnPlaySE(e.StringParameter); break;
            case nameof(OnPlaySEMaxCount): OnPlaySEMaxCount(e); break;
            case nameof(OnPlaySEVolume): OnPlaySEVolume(e); break;
            case nameof(OnPlayRandomSE): OnPlayRandomSE(e.IntParameter); break;
            case nameof(OnPlayVoice): OnPlayVoice(e.StringParameter); break;
            case nameof(OnPlayVoiceMaxCount): OnPlayVoiceMaxCount(e); break;
            case nameof(OnPlayVoiceVolume): OnPlayVoiceVolume(e); break;
            case nameof(OnPlayRandomVoice): OnPlayRandomVoice(e.IntParameter); break;
            case nameof(OnPlayVibrationOnce): OnPlayVibrationOnce(); break;
            case nameof(OnPlayVibrationOnceStrong): OnPlayVibrationOnceStrong(); break;
            case nameof(OnPlayVibrationOnceWeak): OnPlayVibrationOnceWeak(); break;
            case nameof(OnPlayVibrationDoubleStrong): OnPlayVibrationDoubleStrong(); break;
            case nameof(OnPlayVibrationDoubleWeak): OnPlayVibrationDoubleWeak(); break;
            case nameof(OnPlayVibrationTriple): OnPlayVibrationTriple(); break;
            case nameof(DestroyObject): DestroyObject(); break;
            case nameof(DisableObject): DisableObject(); break;
        }
    }

    /// <summary>
    /// Raises <see cref="onEvent1"/> directly (not through the event's own catch), so that an index error of a
    /// listener can be reported with the object's path, which is what finding a broken clip needs.
    /// </summary>
    public void OnEvent1()
    {
        try { onEvent1.Invoke(); }
        catch (IndexOutOfRangeException ex) { throw new InvalidOperationException(Transform.GetPath() + " " + ex.Message, ex); }
        catch (ArgumentOutOfRangeException ex) { throw new InvalidOperationException(Transform.GetPath() + " " + ex.Message, ex); }
    }

    public void OnEvent2() => onEvent2.Invoke(Host?.Log);
    public void OnEvent3() => onEvent3.Invoke(Host?.Log);

    public void OnPlaySE(string filename) => PlaySE(filename, 0, 1f);
    public void OnPlaySEMaxCount(AnimationEvent e) => PlaySE(e.StringParameter, e.IntParameter, 1f);
    public void OnPlaySEVolume(AnimationEvent e) => PlaySE(e.StringParameter, 0, e.FloatParameter);

    public void OnPlayRandomSE(int index)
    {
        if (index < 0 || index >= randomPlaySEFilenames.Length) return;
        OnPlaySE(randomPlaySEFilenames[index]?.GetRandom(LiveHost.Random.Shared) ?? "");
    }

    public void OnPlayVoice(string filename) => PlayVoice(filename, 0, 1f);
    public void OnPlayVoiceMaxCount(AnimationEvent e) => PlayVoice(e.StringParameter, e.IntParameter, 1f);
    public void OnPlayVoiceVolume(AnimationEvent e) => PlayVoice(e.StringParameter, 0, e.FloatParameter);

    public void OnPlayRandomVoice(int index)
    {
        if (index < 0 || index >= randomPlayVoiceFilenames.Length) return;
        OnPlayVoice(randomPlayVoiceFilenames[index]?.GetRandom(LiveHost.Random.Shared) ?? "");
    }

    public void OnPlayVibrationOnce() => PressFeedback.Vibrate(Host, VibrationType.Once);
    public void OnPlayVibrationOnceStrong() => PressFeedback.Vibrate(Host, VibrationType.OnceStrong);
    public void OnPlayVibrationOnceWeak() => PressFeedback.Vibrate(Host, VibrationType.OnceWeak);
    public void OnPlayVibrationDoubleStrong() => PressFeedback.Vibrate(Host, VibrationType.DoubleStrong);
    public void OnPlayVibrationDoubleWeak() => PressFeedback.Vibrate(Host, VibrationType.DoubleWeak);
    public void OnPlayVibrationTriple() => PressFeedback.Vibrate(Host, VibrationType.Triple);

    public void DestroyObject() => Host?.Destroy(GameObject);
    public void DisableObject() => GameObject.SetActive(false);

    private void PlaySE(string? filename, int maxCount, float volume)
    {
        if (string.IsNullOrEmpty(filename) || Host is not { } host) return;
        GameServices.Of(host).Sound.PlaySE(PathOf(filename, PressFeedback.SEFormat, SoundType.SE), maxCount, volume, 1f);
    }

    private void PlayVoice(string? filename, int maxCount, float volume)
    {
        if (string.IsNullOrEmpty(filename) || Host is not { } host) return;
        GameServices.Of(host).Sound.PlayVoice(PathOf(filename, PressFeedback.VoiceFormat, SoundType.Voice), maxCount, volume, 1f);
    }

    // A bare name's path is made once (animations play their sounds over and over); anything else is formatted as written.
    private static string PathOf(string filename, string format, SoundType type) =>
        filename.AsSpan().IndexOfAny('/', '{', '}') < 0 ? SoundPaths.Of(filename, type) : string.Format(format, filename);
}
