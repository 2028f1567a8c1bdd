namespace Zefrin.Engine.Raylib.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Zefrin";
    public int TargetFps { get; init; } = 60;
}
