using Xunit.Abstractions;
using Zefrin.Engine.Audio;

namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>
/// The shipped sounds played together as the game plays them (every channel at full volume): the effects sit at one
/// level, and effects over the music never pass full scale once the mix has gone through the <see cref="MasterBus"/>.
/// The measured figures go to the test output.
/// </summary>
public class ShippedMixTests
{
    private readonly ITestOutputHelper output;
    public ShippedMixTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Quiet on purpose: ticks that repeat fast (gauge, count-up, slider) and the ones that accompany a press.</summary>
    private static readonly string[] Ticks =
    {
        "Sounds/SE/se_04_meter_gauge", "Sounds/SE/se_24_count", "Sounds/SE/se_31_slider", "Sounds/SE/se_30_toggle",
        "Sounds/SE/se_25_dialog_open", "Sounds/SE/se_26_dialog_close",
    };

    private static List<string> OneShotEffects() => SoundContent.Paths()
        .Where(p => p.StartsWith("Sounds/SE/", StringComparison.Ordinal) && !p.EndsWith("_loop", StringComparison.Ordinal) && !Ticks.Contains(p))
        .ToList();

    [Fact]
    public void The_jingles_and_the_press_pop_sit_at_the_level_of_the_other_effects()
    {
        var levels = SoundContent.Paths().ToDictionary(p => p, p => SoundContent.Render(p));
        foreach (var (path, s) in levels)
            output.WriteLine($"{path,-38} peak {SoundLevels.PeakDb(s),6:0.0} dBFS  RMS {SoundLevels.RmsDb(s),6:0.0} dBFS  " +
                $"50 ms {SoundLevels.LoudnessDb(s),6:0.0}  momentary {SoundLevels.MomentaryDb(s),6:0.0}");
        var effects = OneShotEffects().Select(p => SoundLevels.MomentaryDb(levels[p])).Order().ToList();
        double median = effects[effects.Count / 2];
        output.WriteLine($"effects' median momentary loudness {median:0.0} dBFS");
        foreach (var jingle in new[] { "Sounds/SE/se_up", "Sounds/SE/se_28_bonus", "Sounds/SE/se_29_mission", "Sounds/SE/se_01_button" })
            Assert.InRange(SoundLevels.MomentaryDb(levels[jingle]) - median, -2.0, 2.0);

        // the pop is heard over any of the music: where it is loudest it stands above the music's loudness
        double pop = SoundLevels.LoudnessDb(levels["Sounds/SE/se_01_button"]);
        foreach (var music in SoundContent.Paths().Where(p => p.StartsWith("Sounds/BGM/", StringComparison.Ordinal)))
            Assert.True(pop > SoundLevels.MomentaryDb(levels[music]) + 1.0, $"the press pop ({pop:0.0}) is lost in {music}");
    }

    [Theory]
    [InlineData("Sounds/BGM/bgm_main", "Sounds/SE/se_02_coin_get_c", "Sounds/SE/se_10_hit_object_good_10")]
    [InlineData("Sounds/BGM/bgm_main", "Sounds/SE/se_08_bounce", "Sounds/SE/se_10_hit_object_good_05")]
    [InlineData("Sounds/BGM/bgm_main", "Sounds/SE/se_19_landmark", "Sounds/VOICE/daughter_wow")]
    [InlineData("Sounds/BGM/bgm_home", "Sounds/SE/se_up", "Sounds/SE/se_01_button")]
    public void Effects_over_the_music_never_pass_full_scale_through_the_master_bus(string music, string first, string second)
    {
        var m = SoundContent.Render(music);
        var a = SoundContent.Render(first);
        var b = SoundContent.Render(second);
        double rawWorst = 0, busWorst = 0;
        const int lead = 44100; // the bus hears a second of music before the effects start
        var buffer = new float[lead + Math.Max(a.Length, b.Length)];
        // the two effects start together at every 50 ms of the music, the way a hit lands wherever the tune is
        for (int at = lead; at + buffer.Length - lead < m.Length; at += 2205)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                int k = at - lead + i;
                float x = m[k];
                int j = i - lead;
                if (j >= 0 && j < a.Length) x += a[j];
                if (j >= 0 && j < b.Length) x += b[j];
                buffer[i] = x;
                if (j >= 0) rawWorst = Math.Max(rawWorst, Math.Abs(x));
            }
            new MasterBus(44100).Process(buffer);
            for (int i = lead; i < buffer.Length; i++) busWorst = Math.Max(busWorst, Math.Abs(buffer[i]));
        }
        output.WriteLine($"{first} + {second} over {music}: summed peak {SoundLevels.Db(rawWorst):+0.0;-0.0} dBFS, after the bus {SoundLevels.Db(busWorst):+0.0;-0.0} dBFS");
        Assert.True(busWorst <= MasterBus.Ceiling, $"the mix reaches {SoundLevels.Db(busWorst):0.00} dBFS");
    }
}
