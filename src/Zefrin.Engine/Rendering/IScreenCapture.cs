namespace Zefrin.Engine.Rendering;

/// <summary>
/// A renderer that can save the frame it has drawn (the desktop window). Call <see cref="Capture"/> at the end of a
/// frame, after drawing (a routine waiting for the end of the frame, or an <c>EndOfFrame</c> hook); headless hosts
/// have no capture (<c>GameHost.ScreenCapture</c> is null there).
/// </summary>
public interface IScreenCapture
{
    /// <summary>Writes this frame's picture to a PNG file; false (and a log line) when it could not be written.</summary>
    bool Capture(string path);
}
