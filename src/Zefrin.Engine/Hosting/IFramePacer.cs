namespace Zefrin.Engine.Hosting;

/// <summary>
/// Hands a host the times of frames recorded earlier, so a played-back run sees the frame times (and time scales)
/// the recorded one saw, whatever the real clock says. See <see cref="GameHost.Pacer"/>.
/// </summary>
public interface IFramePacer
{
    /// <summary>How many frames to run for <paramref name="realDeltaSeconds"/> of real time (the host runs at least one).</summary>
    int FramesFor(double realDeltaSeconds);

    /// <summary>The next frame's real seconds and the time scale it runs at.</summary>
    (double DeltaSeconds, float TimeScale) Next();
}
