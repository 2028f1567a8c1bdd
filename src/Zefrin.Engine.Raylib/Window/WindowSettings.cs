namespace Zefrin.Engine.Raylib.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Asks the driver for 4× multisampled edges. Off unless asked: the pictures arrive already smoothed, so it only
    /// softens the edges of turned sprites and lines, and a software GL driver spends several times the frame on it.
    /// </summary>
    public bool Multisampling { get; init; }
    public string Title { get; init; } = "Zefrin";
    public int TargetFps { get; init; } = 60;
}
