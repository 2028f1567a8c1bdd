/*
 * Feeds sine waves through a MasterBus and checks the samples it writes back and the gain it
 * reports in LastGain. The three tests cover a mix that needs no limiting, sums far above full
 * scale, and the recovery of the gain after a loud passage.
 */
using Zefrin.Engine.Audio;

namespace Zefrin.Engine.Tests.Audio;

public class MasterBusTests
{
    private static float[] Sine(float amplitude, int frames, float hz = 440f) =>
        Enumerable.Range(0, frames).Select(i => amplitude * MathF.Sin(MathF.Tau * hz * i / 44100f)).ToArray();

    [Fact]
    public void A_quiet_mix_passes_with_only_the_headroom()
    {
        var bus = new MasterBus(44100);
        var samples = Sine(0.5f, 4410);
        // Worked out before Process runs, because Process overwrites the array it is given.
        var expected = samples.Select(s => s * MasterBus.DefaultHeadroom).ToArray();
        bus.Process(samples);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(expected[i], samples[i], 6);
        Assert.Equal(1f, bus.LastGain);
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 3f)]
    [InlineData(1, 40f)]
    public void However_loud_the_sum_the_output_stays_below_the_ceiling(int channels, float amplitude)
    {
        var bus = new MasterBus(44100);
        var samples = Sine(amplitude, 4410 * channels);
        // A NaN left in the output would fail the range check below, so the bus has to replace it.
        samples[100] = float.NaN;
        bus.Process(samples, channels);
        Assert.All(samples, s => Assert.InRange(s, -MasterBus.Ceiling, MasterBus.Ceiling));
        Assert.True(bus.LastGain < 1f);
    }

    [Fact]
    public void After_a_loud_moment_the_gain_comes_back_over_the_release_time()
    {
        var bus = new MasterBus(44100);
        bus.Process(Sine(2f, 2205));
        Assert.True(bus.LastGain < 0.75f, $"gain {bus.LastGain}");
        // The same bus is used again, so it starts from the lowered gain and gets six release
        // times of quiet signal to recover.
        bus.Process(Sine(0.2f, (int)(44100 * MasterBus.ReleaseSeconds * 6)));
        Assert.Equal(1f, bus.LastGain, 3);
    }
}
