using System.Text;
using System.Text.Json;
using Zefrin.Engine.Hosting;

namespace Zefrin.Desktop;

/// <summary>The JSON object written at exit by --report: how the run went, and the game's own facts (null when it has none).</summary>
public sealed record RunReport
{
    public string? State { get; init; }
    public string? Scene { get; init; }
    public long Frames { get; init; }
    public double GameSeconds { get; init; }
    public long WallMilliseconds { get; init; }
    public int Seed { get; init; }
    /// <summary>From the process start to the end of the first frame (the window's first picture).</summary>
    public long? FirstFrameMilliseconds { get; init; }
    /// <summary>From the process start to the end of the first frame that drew the first scene (window runs; null headless).</summary>
    public long? FirstSceneMilliseconds { get; init; }
    /// <summary>The window's frame costs: longest frame, main-thread and whole-process CPU and draw calls per frame (window runs; null headless).</summary>
    public FrameTimings? Timings { get; init; }
    public RunFacts Facts { get; init; } = new();

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("state", State);
            w.WriteString("scene", Scene);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 4));
            w.WriteNumber("wallMilliseconds", WallMilliseconds);
            w.WriteNumber("seed", Seed);
            Number(w, "firstFrameMilliseconds", FirstFrameMilliseconds);
            Number(w, "firstSceneMilliseconds", FirstSceneMilliseconds);
            if (Timings is { } t)
            {
                w.WriteNumber("longestFrameMilliseconds", Math.Round(t.LongestMilliseconds, 2));
                w.WriteNumber("longestFrame", t.LongestFrame);
                w.WriteString("longestFrameScene", t.LongestScene);
                w.WriteNumber("longestFrameAfterWarmUpMilliseconds", Math.Round(t.LongestAfterWarmUpMilliseconds, 2));
                w.WriteNumber("longestFrameAfterWarmUp", t.LongestAfterWarmUpFrame);
                w.WriteNumber("framesOver50Milliseconds", t.SlowFrames);
                Number(w, "mainThreadCpuMillisecondsPerFrame", t.MainThreadCpuMillisecondsPerFrame is { } c ? Math.Round(c, 3) : null);
                Number(w, "processCpuMillisecondsPerFrame", t.ProcessCpuMillisecondsPerFrame is { } p ? Math.Round(p, 3) : null);
                w.WriteNumber("drawCallsPerFrame", Math.Round(t.DrawCallsPerFrame, 1));
                w.WriteNumber("spritesPerFrame", Math.Round(t.SpritesPerFrame, 1));
                Number(w, "managedBytesPerFrameWaiting", t.ManagedBytesPerFrameWaiting is { } waiting ? Math.Round(waiting, 1) : null);
                Number(w, "managedBytesPerFrameFlight", t.ManagedBytesPerFrameFlight is { } flight ? Math.Round(flight, 1) : null);
                w.WriteNumber("waitingFrames", t.PhaseFrames.Waiting);
                w.WriteNumber("flightFrames", t.PhaseFrames.Flight);
                w.WriteNumber("allocatingFramesWaiting", t.AllocatingFrames.Waiting);
                w.WriteNumber("allocatingFramesFlight", t.AllocatingFrames.Flight);
            }
            foreach (var fact in Facts.Values) Number(w, fact.Name, fact.Value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Number(Utf8JsonWriter w, string name, double? v)
    {
        if (v is { } d && double.IsFinite(d)) w.WriteNumber(name, d);
        else w.WriteNull(name);
    }

    private static void Number(Utf8JsonWriter w, string name, long? v)
    {
        if (v is { } n) w.WriteNumber(name, n);
        else w.WriteNull(name);
    }
}
