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

public class StreamFillTests
{
    [Theory]
    [InlineData(true, new float[] { 3, 4, 1, 2, 3, 4, 1 }, 1)]
    [InlineData(false, new float[] { 3, 4, 0, 0, 0, 0, 0 }, 4)]
    public void Loops_wrap_without_a_gap_and_one_shots_end_in_silence(bool loop, float[] expected, int cursorAfter)
    {
        float[] clip = { 1, 2, 3, 4 };
        int cursor = 2;
        var buffer = new float[7];
        Array.Fill(buffer, 9f);
        RaylibAudioBackend.Fill(clip, ref cursor, loop, buffer);
        Assert.Equal(expected, buffer);
        Assert.Equal(cursorAfter, cursor);
    }
}
