using Zefrin.Engine.Core;
using Zefrin.Engine.Input;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Hosting;

/// <summary>Everything a host is given: its clocks, input, renderer and the seed of its random streams.</summary>
public sealed record HostOptions
{
    public IRealClock RealClock { get; init; } = new SystemRealClock();
    public IWallClock WallClock { get; init; } = new SystemWallClock();
    public IInputSource Input { get; init; } = new NoInput();
    public IRenderBackend Renderer { get; init; } = new RecordingRenderBackend();
    public int Seed { get; init; } = Environment.TickCount;
    public Log Log { get; init; } = new();
    public UI.IFontMetrics FontMetrics { get; init; } = new UI.ApproximateFontMetrics();
}
