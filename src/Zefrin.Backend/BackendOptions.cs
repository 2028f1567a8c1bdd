namespace Zefrin.Backend;

/// <summary>
/// Everything the ranking server can be told. The command line and the environment fill one of these
/// (<see cref="BackendCommandLine"/>); tests and benchmarks build one directly.
/// </summary>
public sealed class BackendOptions
{
    /// <summary>The loopback address and port the server listens on by default.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>Folder of the SQLite store (<c>ranking.db</c>); created when missing. Ignored with PostgreSQL.</summary>
    public string? DataFolder { get; set; }

    /// <summary>An Npgsql connection string: when set, records live in that PostgreSQL database instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>The secret a support person sends to read inquiries. Unset: inquiries can be written but not read.</summary>
    public string? OperatorToken { get; set; }

    /// <summary>Addresses to listen on, separated by ';'. Port 0 picks a free port (see <see cref="BackendServer.BaseAddress"/>).</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>The largest Score accepted: a longer distance than any real throw reaches is refused as implausible.</summary>
    public double ScoreCap { get; set; } = 10_000_000;

    /// <summary>The most records one page request returns, whatever limit it asks for.</summary>
    public int MaxPageSize { get; set; } = 20;

    /// <summary>The largest request body in bytes; a larger one is answered 413 without being read.</summary>
    public long MaxRequestBytes { get; set; } = 256 * 1024;

    /// <summary>Reading requests (GET) one client may make per second on average; 0 switches the limit off.</summary>
    public double ReadsPerSecond { get; set; } = 20;

    /// <summary>Reading requests one client may make at once before <see cref="ReadsPerSecond"/> applies.</summary>
    public int ReadBurst { get; set; } = 200;

    /// <summary>Writing requests (POST, PUT) one client may make per second on average; 0 switches the limit off.</summary>
    public double WritesPerSecond { get; set; } = 2;

    /// <summary>Writing requests one client may make at once before <see cref="WritesPerSecond"/> applies.</summary>
    public int WriteBurst { get; set; } = 60;

    /// <summary>Inquiries one client may send per minute on average (each can be large); 0 switches the limit off.</summary>
    public double InquiriesPerMinute { get; set; } = 2;

    /// <summary>Inquiries one client may send at once before <see cref="InquiriesPerMinute"/> applies.</summary>
    public int InquiryBurst { get; set; } = 10;

    /// <summary>The newest released desktop version, handed to every game by the settings request ("" when unset).</summary>
    public string DesktopVersion { get; set; } = "";

    /// <summary>Write request lines and server messages to the console (the executable does; tests stay quiet).</summary>
    public bool ConsoleLog { get; set; }

    /// <summary>The default data folder: <c>$XDG_DATA_HOME/zefrin-backend</c>, else <c>~/.local/share/zefrin-backend</c>.</summary>
    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "zefrin-backend");
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first value that cannot work.</summary>
    public void Validate()
    {
        if (!double.IsFinite(ScoreCap) || ScoreCap <= 0) throw new ArgumentException("the score cap must be a positive number");
        if (MaxPageSize < 1 || MaxPageSize > 1000) throw new ArgumentException("the page size cap must be between 1 and 1000");
        if (MaxRequestBytes < 1024 || MaxRequestBytes > 64L * 1024 * 1024) throw new ArgumentException("the request size cap must be between 1 KiB and 64 MiB");
        if (!double.IsFinite(ReadsPerSecond) || ReadsPerSecond < 0 || !double.IsFinite(WritesPerSecond) || WritesPerSecond < 0
            || !double.IsFinite(InquiriesPerMinute) || InquiriesPerMinute < 0)
            throw new ArgumentException("a rate must be 0 (off) or a positive number");
        if (ReadBurst < 1 || WriteBurst < 1 || InquiryBurst < 1) throw new ArgumentException("a burst must be at least 1");
        if (string.IsNullOrWhiteSpace(Urls)) throw new ArgumentException("no address to listen on");
        if (OperatorToken is { Length: > 0 and < 16 }) throw new ArgumentException("the operator token must be at least 16 characters");
        if (DesktopVersion.Length > 64) throw new ArgumentException("the desktop version is too long");
    }
}
