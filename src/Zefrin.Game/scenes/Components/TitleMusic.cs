using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>
/// Plays the title music in a loop while the title is shown, through the sound manager when there is one (so the
/// player's music settings apply). The clip is made on a worker (the synthesiser may have to render it on a first
/// start), so the title appears at once and the music joins when ready.
/// </summary>
internal sealed class TitleMusic : Component
{
    private AudioVoice voice;
    private bool gone;

    protected override void Start()
    {
        var host = LiveHost;
        var loader = host.Audio.Loader;
        Task.Run(() =>
        {
            AudioClip? clip = null;
            try { clip = loader.Load(TitleScene.MusicPath); }
            catch (Exception e) { host.MainThread.Post(() => host.Log.Error($"Title music could not be made: {e.Message}")); }
            host.MainThread.Post(() =>
            {
                if (gone || host.IsShutDown) return;
                if (clip == null) host.Log.Warning($"Sound not found: '{TitleScene.MusicPath}'.");
                else if (GameServices.Of(host).Mixer is { } mixer) mixer.PlayBGM(clip);
                else voice = host.Audio.Backend.Play(clip, 0.7f, 1f, loop: true);
            });
        });
    }

    protected override void OnDestroy()
    {
        gone = true;
        if (!voice.IsNone) Host?.Audio.Backend.Stop(voice);
    }
}
