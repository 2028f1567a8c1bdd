using Zefrin.Engine.Core;
using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Audio;

/// <summary>
/// The backend for machines without an audio device: silent, but voices start, play for their length and end
/// by the real clock, so code that waits for a sound to finish behaves as with sound. Says so once in the log.
/// </summary>
public sealed class NullAudioBackend : ClockedAudioBackend
{
    public NullAudioBackend(IRealClock clock, Log log, string reason = "no audio device")
        : base(clock) => log.Info($"Audio is silent ({reason}).");
}
