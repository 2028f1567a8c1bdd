using Zefrin.Engine.Audio;
using Zefrin.Engine.Audio.Synth;
using Zefrin.Engine.Raylib.Art;

namespace Zefrin.Desktop;

/// <summary>
/// The window run's work ahead of need: every picture drawn into the raster cache and every sound rendered into the
/// sound cache on worker threads, from the first frame on, so the title and the first throw read what they show
/// instead of making it in a frame the player sees. The workers touch no game state and no GL: they only fill the
/// caches, and a frame that wants a picture or a sound a worker is making waits for that one.
/// </summary>
public sealed class WorkAhead
{
    private readonly CancellationTokenSource stop = new();
    private readonly List<Task> tasks = new();

    private WorkAhead() { }

    /// <summary>
    /// The workers each cache gets: a quarter of the cores (at least one), so the main thread keeps one for itself and
    /// the pictures a frame asks for now are drawn beside the work ahead rather than behind it.
    /// </summary>
    public static int WorkersPerCache => Math.Max(1, (Environment.ProcessorCount - 1) / 4);

    public static WorkAhead Start(ArtLibrary art, IAudioClipLoader clips, string? contentRoot)
    {
        var ahead = new WorkAhead();
        if (contentRoot == null) return ahead;
        ahead.tasks.Add(art.PrefetchInBackground(PicturesOf(contentRoot), WorkersPerCache));
        // A silent window (muted, no audio device) never reads samples: its sounds are not rendered ahead.
        if (clips is SynthClipLoader { SamplesOnDemand: false } synth) ahead.tasks.Add(synth.PrepareInBackground(WorkersPerCache, ahead.stop.Token));
        return ahead;
    }

    /// <summary>
    /// Every picture of the content ("Art/Title/Sky"), the title's first, then the characters and the boat, then the
    /// rest in name order.
    /// </summary>
    public static IReadOnlyList<string> PicturesOf(string contentRoot)
    {
        string art = Path.Combine(contentRoot, "Art");
        if (!Directory.Exists(art)) return Array.Empty<string>();
        return Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/')[..^".svg".Length])
            .OrderBy(Urgency)
            .ThenBy(p => p, StringComparer.Ordinal)
            .ToList();

        static int Urgency(string path) =>
            path.StartsWith("Art/Title/", StringComparison.OrdinalIgnoreCase) ? 0
            : path.StartsWith("Art/Characters/", StringComparison.OrdinalIgnoreCase) ? 1 : 2;
    }

    /// <summary>Stops the workers (the caches keep what they finished) and waits for them.</summary>
    public void Stop()
    {
        stop.Cancel();
        try { Task.WaitAll(tasks.ToArray()); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
