namespace Zefrin.Engine.Core;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine's debug log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's debug log. Every host owns one; lines go to an optional sink (the console on the
/// desktop) and the last few hundred are kept so tests can assert on them.
/// </summary>
public sealed class Log
{
    private const int KeptLines = 512;
    private readonly Queue<LogLine> recent = new();
    private readonly object gate = new();

    /// <summary>Where lines go besides the kept history; null keeps them only in memory.</summary>
    public Action<LogLine>? Sink { get; set; }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (gate)
        {
            recent.Enqueue(line);
            if (recent.Count > KeptLines) recent.Dequeue();
        }
        Sink?.Invoke(line);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate) recent.Clear();
    }

    /// <summary>The line as sinks print it: a level prefix ("[info] ", "[warn] ", "[error] ") and the text.</summary>
    public static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    } + line.Text;

    /// <summary>A sink that prints to standard error with a level prefix.</summary>
    public static void ConsoleSink(LogLine line) => Console.Error.WriteLine(Format(line));
}
