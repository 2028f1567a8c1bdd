using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Platform;
using Zefrin.Engine.Storage;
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

    /// <summary>The content folder; null: found by <see cref="Resources.ContentLocator"/>.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The folder for saves, preferences and caches; null: a fresh scratch folder (<see cref="Storage.DataFolder.Scratch"/>).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The preference store; null: the file store <c>prefs.json</c> in the data folder.</summary>
    public PreferenceStore? Preferences { get; init; }

    /// <summary>Where sounds go; null: a silent backend timed by the real clock.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>Makes clips from resource paths; null: no clips (every load misses).</summary>
    public IAudioClipLoader? AudioLoader { get; init; }

    /// <summary>The machine's services; null: the desktop platform.</summary>
    public IPlatform? Platform { get; init; }

    /// <summary>The drawing size the game may lower on a slow machine (the window's render target); null: fixed (headless runs).</summary>
    public IRenderResolution? RenderResolution { get; init; }

    /// <summary>Text measuring for UI labels; the default approximates widths (headless runs).</summary>
    public UI.IFontMetrics FontMetrics { get; init; } = new UI.ApproximateFontMetrics();
}
