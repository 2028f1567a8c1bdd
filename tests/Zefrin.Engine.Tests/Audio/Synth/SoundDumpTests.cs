using Zefrin.Engine.Audio.Synth;

namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>
/// Not a check but a sound designer's tool: with ZEFRIN_SOUND_WAV_DIR set, writes every shipped
/// sound as a WAV file there (for sox, an editor or a pair of ears). Without it, does nothing.
/// <c>ZEFRIN_SOUND_WAV_DIR=/tmp/wav dotnet test --filter SoundDump</c>
/// </summary>
public class SoundDumpTests
{
    [Fact]
    public void Writes_wav_files_when_asked_to()
    {
        string? folder = Environment.GetEnvironmentVariable("ZEFRIN_SOUND_WAV_DIR");
        if (string.IsNullOrEmpty(folder)) return;
        string? only = Environment.GetEnvironmentVariable("ZEFRIN_SOUND_ONLY");
        foreach (var path in SoundContent.Paths())
        {
            if (!string.IsNullOrEmpty(only) && !path.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            string file = Path.Combine(folder, path.Replace('/', '_') + ".wav");
            Directory.CreateDirectory(folder);
            WaveFile.Write(file, SoundContent.Render(path));
        }
    }
}
