namespace Zefrin.Engine.Hosting;

/// <summary>What the runner was asked for on its command line, handed to the game before its first frame.</summary>
public sealed record LaunchSettings
{
    /// <summary>Where progress, settings and caches live.</summary>
    public string DataFolder { get; init; } = "";
    /// <summary>"ja", "en", "zh-Hant" or "zh-Hans"; null keeps the saved or device language.</summary>
    public string? Language { get; init; }
    /// <summary>A scene to open directly, skipping the boot chain; null runs the normal start-up.</summary>
    public string? StartScene { get; init; }
    /// <summary>Numbers the game applies to its saved progress before the first frame (--levels); null leaves it.</summary>
    public IReadOnlyList<int>? Levels { get; init; }
    /// <summary>The ranking server's address given on the command line; null leaves the game's settings file in charge.</summary>
    public string? Backend { get; init; }
    /// <summary>Pixels at the window's left, bottom, right and top (X, Y, Z, W) kept clear of the interface; null leaves the game's settings file in charge.</summary>
    public System.Numerics.Vector4? SafeAreaInset { get; init; }
    public bool Mute { get; init; }
    public bool Headless { get; init; }
    /// <summary>A file of a recorded run for the game to play back instead of starting normally (--replay); null for none.</summary>
    public string? Replay { get; init; }
}

/// <summary>
/// Facts about a run for the runner's report: the game's state and the game's own named numbers, in the order the
/// game lists them (the runner writes them as they come). Null where the game has nothing to say (yet).
/// </summary>
public sealed record RunFacts
{
    public string? State { get; init; }
    public IReadOnlyList<RunFact> Values { get; init; } = Array.Empty<RunFact>();
}

/// <summary>One named number of a run's report; null when the game has no value for it in this run.</summary>
public readonly record struct RunFact(string Name, double? Value);

/// <summary>What a frame of the game is spent on, for the runner's per-phase frame figures.</summary>
public enum FramePhase
{
    /// <summary>Anything else: a title, a dialog, a transition, the moments between.</summary>
    Other,
    /// <summary>The game waits for the player, showing its steady screen.</summary>
    Waiting,
    /// <summary>The game's main action plays out (here: the fish's flight).</summary>
    Flight,
}

/// <summary>
/// The game's entry, implemented once by the game: registers its scenes and services on a fresh host and starts the
/// first scene (<see cref="Start"/>), and reports on the run at exit (<see cref="Facts"/>). The desktop runner finds the
/// implementation in the game's assembly.
/// </summary>
public interface IGameEntry
{
    void Start(GameHost host, LaunchSettings launch);
    RunFacts Facts(GameHost host);

    /// <summary>After the host has shut down: whether the last save of the player's progress failed.</summary>
    bool LastSaveFailed(GameHost host) => false;

    /// <summary>
    /// A last attempt to save the progress when the run is ended by force (a stuck frame). Runs on another thread
    /// than the game's; it must give up rather than wait for a main thread that may never come back.
    /// </summary>
    void EmergencySave(GameHost host) { }

    /// <summary>What the frame that just ran was spent on. Called by a window runner after every frame: cheap, and allocates nothing.</summary>
    FramePhase Phase(GameHost host) => FramePhase.Other;
}
