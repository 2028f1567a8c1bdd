using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Audio;
using Zefrin.Engine.Timing;

namespace Zefrin.Desktop.Tests.Audio;

public class AudioDeviceTests
{
    [Fact]
    public void Opening_audio_never_throws_and_without_a_device_says_so_in_one_line()
    {
        var log = new Log();
        var clock = new ManualRealClock();
        var backend = RaylibAudioBackend.Open(clock, log);
        try
        {
            if (backend is NullAudioBackend)
            {
                var line = Assert.Single(log.Lines);
                Assert.Contains("Audio is silent", line.Text);
            }
            else Assert.Empty(log.Lines);
            // Either way a clip plays for its length by the clock and then ends.
            var clip = new AudioClip("Sounds/SE/test", new float[4410]);
            var voice = backend.Play(clip, 1f, 1f, loop: false);
            Assert.True(backend.IsPlaying(voice));
            clock.Advance(0.2);
            backend.Update();
            Assert.False(backend.IsPlaying(voice));
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }
}
