/*
 * Turns command-line arguments and environment variables into the server's options, and prints the
 * help text from the same table. Parsing first collects raw texts in a dictionary keyed by
 * environment variable name: the environment fills it, then the arguments overwrite it. Only after
 * that are the texts converted and copied into the options object, which validates itself last. A
 * new option therefore needs both a table row and a line that copies its value.
 */
using System.Globalization;

namespace Zefrin.Backend;

/// <summary>
/// The executable's options: each one can be given on the command line or in the environment (the command line
/// wins). Secrets (the operator token, a connection string with a password) are better kept in the environment or
/// a file, where other users of the machine cannot read them from the process list.
/// </summary>
public static class BackendCommandLine
{
    /// <summary>The option table: command-line name, environment variable, value name, meaning.</summary>
    public static readonly (string Option, string Environment, string Value, string Meaning)[] Table =
    [
        ("--data-dir", "ZEFRIN_BACKEND_DATA_DIR", "DIR", "folder of the SQLite store ranking.db (default $XDG_DATA_HOME/zefrin-backend, else ~/.local/share/zefrin-backend)"),
        ("--postgres", "ZEFRIN_BACKEND_POSTGRES", "CONNSTR", "an Npgsql connection string: keep the records in that PostgreSQL database instead"),
        ("--operator-token-file", "ZEFRIN_BACKEND_OPERATOR_TOKEN_FILE", "FILE", "a file holding the operator token (at least 16 characters) that reads inquiries"),
        ("", "ZEFRIN_BACKEND_OPERATOR_TOKEN", "TOKEN", "the operator token itself (environment only)"),
        ("--urls", "ZEFRIN_BACKEND_URLS", "URLS", $"addresses to listen on, ';'-separated (default {BackendOptions.DefaultUrls}; port 0 picks a free one)"),
        ("--score-cap", "ZEFRIN_BACKEND_SCORE_CAP", "N", "the largest Score accepted (default 10000000)"),
        ("--max-page", "ZEFRIN_BACKEND_MAX_PAGE", "N", "the most records one page returns (default 20)"),
        ("--max-request-bytes", "ZEFRIN_BACKEND_MAX_REQUEST_BYTES", "N", "the largest request body (default 262144)"),
        ("--reads-per-second", "ZEFRIN_BACKEND_READS_PER_SECOND", "N", "reading requests per client and second, 0 = no limit (default 20)"),
        ("--read-burst", "ZEFRIN_BACKEND_READ_BURST", "N", "reading requests per client at once (default 200)"),
        ("--writes-per-second", "ZEFRIN_BACKEND_WRITES_PER_SECOND", "N", "writing requests per client and second, 0 = no limit (default 2)"),
        ("--write-burst", "ZEFRIN_BACKEND_WRITE_BURST", "N", "writing requests per client at once (default 60)"),
        ("--inquiries-per-minute", "ZEFRIN_BACKEND_INQUIRIES_PER_MINUTE", "N", "inquiries per client and minute, 0 = no limit (default 2)"),
        ("--inquiry-burst", "ZEFRIN_BACKEND_INQUIRY_BURST", "N", "inquiries per client at once (default 10)"),
        ("--desktop-version", "ZEFRIN_BACKEND_DESKTOP_VERSION", "VERSION", "the newest released desktop version, sent to every game (default none)"),
    ];

    /// <summary>The usage text of <c>--help</c>.</summary>
    public static string Usage()
    {
        var text = new System.Text.StringBuilder("usage: zefrin-backend [options]\n\n");
        // A row with an empty option name can be set through the environment only and is shown
        // with "(env)" in place of an option.
        foreach (var (option, environment, value, meaning) in Table)
            text.Append(option.Length > 0 ? $"  {option} {value}" : $"  (env) {value}").Append("\n      ").Append(meaning)
                .Append("\n      environment: ").Append(environment).Append('\n');
        // Written by hand because the table has no row for --help; the parser would refuse it as
        // an unknown option.
        text.Append("  --help\n      this text\n");
        return text.ToString();
    }

    /// <summary>Parses the options; throws <see cref="ArgumentException"/> with a one-line message on a bad one.</summary>
    public static BackendOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // Both sources use the environment name as key, so an argument replaces the value from the
        // environment, and the last of several equal options wins.
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        // An environment variable set to empty text counts as not set. An empty value on the
        // command line, as in "--urls=", is kept as given.
        foreach (var (option, env, _, _) in Table)
            if (environment(env) is { Length: > 0 } value) given[env] = value;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so the value may hold more of them:
            // "--postgres=Host=db" gives the option "--postgres" and the value "Host=db".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            // Rows without an option name are skipped, or an empty argument would match the
            // environment-only token. When nothing matches, Find returns a default tuple whose
            // Option is null, which the next line tests.
            var entry = Array.Find(Table, t => t.Option.Length > 0 && t.Option == arg);
            if (entry.Option is null) throw new ArgumentException($"unknown option {args[i]}");
            // Without an inline value the next argument is consumed whatever it looks like, even
            // if it starts with "--". Advancing i keeps the loop from reading it again as an
            // option.
            string value = inline ?? (i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value"));
            given[entry.Environment] = value;
        }

        var options = new BackendOptions { ConsoleLog = true };
        string? Get(string env) => given.TryGetValue(env, out string? v) ? v : null;
        options.DataFolder = Get("ZEFRIN_BACKEND_DATA_DIR");
        options.PostgresConnectionString = Get("ZEFRIN_BACKEND_POSTGRES");
        options.OperatorToken = Get("ZEFRIN_BACKEND_OPERATOR_TOKEN");
        // Must come after the direct token, because a token file replaces it when both are given.
        // Trimming removes the line break that editors leave at the end of a file, which would
        // otherwise become part of the secret.
        if (Get("ZEFRIN_BACKEND_OPERATOR_TOKEN_FILE") is { } file)
        {
            try { options.OperatorToken = File.ReadAllText(file).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ArgumentException($"cannot read the operator token file {file}: {e.Message}");
            }
        }
        // From here on, a setting that was not given isn't assigned, so the options object keeps
        // its own default.
        if (Get("ZEFRIN_BACKEND_URLS") is { } urls) options.Urls = urls;
        if (Get("ZEFRIN_BACKEND_SCORE_CAP") is { } cap) options.ScoreCap = Number(cap, "the score cap");
        if (Get("ZEFRIN_BACKEND_MAX_PAGE") is { } page) options.MaxPageSize = (int)Whole(page, "the page size cap");
        if (Get("ZEFRIN_BACKEND_MAX_REQUEST_BYTES") is { } bytes) options.MaxRequestBytes = Whole(bytes, "the request size cap");
        if (Get("ZEFRIN_BACKEND_READS_PER_SECOND") is { } reads) options.ReadsPerSecond = Number(reads, "the read rate");
        if (Get("ZEFRIN_BACKEND_READ_BURST") is { } readBurst) options.ReadBurst = (int)Whole(readBurst, "the read burst");
        if (Get("ZEFRIN_BACKEND_WRITES_PER_SECOND") is { } writes) options.WritesPerSecond = Number(writes, "the write rate");
        if (Get("ZEFRIN_BACKEND_WRITE_BURST") is { } writeBurst) options.WriteBurst = (int)Whole(writeBurst, "the write burst");
        if (Get("ZEFRIN_BACKEND_INQUIRIES_PER_MINUTE") is { } inquiries) options.InquiriesPerMinute = Number(inquiries, "the inquiry rate");
        if (Get("ZEFRIN_BACKEND_INQUIRY_BURST") is { } inquiryBurst) options.InquiryBurst = (int)Whole(inquiryBurst, "the inquiry burst");
        if (Get("ZEFRIN_BACKEND_DESKTOP_VERSION") is { } version) options.DesktopVersion = version;
        // Runs last so that it sees the final values from both sources.
        options.Validate();
        return options;
    }

    /// <summary>
    /// Parses with the invariant culture, so the machine's locale doesn't matter: the decimal sign
    /// is a point, and "1e7" means the same as "10000000".
    /// </summary>
    private static double Number(string text, string what) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : throw new ArgumentException($"{what} must be a number, not {text}");

    /// <summary>
    /// Only plain digits pass, so signs and spaces are refused. The int.MaxValue limit is what
    /// keeps the casts to int in the parser lossless: 2147483647 is accepted, 2147483648 is not.
    /// </summary>
    private static long Whole(string text, string what) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long v) && v <= int.MaxValue ? v : throw new ArgumentException($"{what} must be a whole number, not {text}");
}
