using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Zefrin.Game.Online;

/// <summary>One ranking record as the server keeps it ("HighScore"); <see cref="Score"/> is null for a record without one.</summary>
public sealed record HighScoreRecord(string ObjectId, float? Score, string Name, int Abuser);

/// <summary>A request to the ranking server that did not succeed: no answer, a refusal, or an answer that does not parse.</summary>
public sealed class BackendException : Exception
{
    public BackendException(string message, HttpStatusCode? status = null, Exception? inner = null) : base(message, inner) => Status = status;

    /// <summary>The server's status code, when it answered.</summary>
    public HttpStatusCode? Status { get; }
}

/// <summary>
/// The ranking server's HTTP interface, one method per request the game makes. It holds no game state and may be
/// called from any thread; every method either returns the server's answer or throws <see cref="BackendException"/>.
/// Requests time out after <see cref="TimeoutSeconds"/>.
/// </summary>
public sealed class BackendClient : IDisposable
{
    public const double TimeoutSeconds = 10;

    private readonly HttpClient http;

    /// <param name="baseAddress">The server, e.g. http://127.0.0.1:5080/ (see <see cref="BackendAddress.Parse"/>).</param>
    /// <param name="handler">The message handler (the default sockets handler when null; tests may hand in another).</param>
    public BackendClient(Uri baseAddress, HttpMessageHandler? handler = null)
    {
        BaseAddress = baseAddress;
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.BaseAddress = baseAddress;
        http.Timeout = TimeSpan.FromSeconds(TimeoutSeconds);
        http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    }

    public Uri BaseAddress { get; }

    /// <summary>Creates a record; the answer carries its id and the write token that later updates need.</summary>
    public async Task<(HighScoreRecord Record, string WriteToken)> CreateHighScoreAsync(string name, float? score, int abuser, CancellationToken ct = default)
    {
        using var doc = await SendAsync(HttpMethod.Post, "api/v1/highscores", w =>
        {
            w.WriteString("Name", name);
            WriteScore(w, score);
            w.WriteNumber("Abuser", abuser);
        }, null, ct).ConfigureAwait(false);
        var record = ReadRecord(doc.RootElement);
        string token = doc.RootElement.TryGetProperty("writeToken", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
        if (token.Length == 0) throw new BackendException("The server created a record without a write token.");
        return (record, token);
    }

    /// <summary>Raises the record's score (the server keeps the higher one) and, when given, its mark; answers the stored record.</summary>
    public async Task<HighScoreRecord> UpdateHighScoreAsync(string objectId, string writeToken, float? score, int? abuser, CancellationToken ct = default)
    {
        using var doc = await SendAsync(HttpMethod.Put, "api/v1/highscores/" + Uri.EscapeDataString(objectId), w =>
        {
            if (score is { } s) w.WriteNumber("Score", s);
            if (abuser is { } a) w.WriteNumber("Abuser", a);
        }, writeToken, ct).ConfigureAwait(false);
        return ReadRecord(doc.RootElement);
    }

    /// <summary>Changes the record's display name.</summary>
    public async Task<HighScoreRecord> UpdateNameAsync(string objectId, string writeToken, string name, CancellationToken ct = default)
    {
        using var doc = await SendAsync(HttpMethod.Put, "api/v1/highscores/" + Uri.EscapeDataString(objectId) + "/name",
            w => w.WriteString("Name", name), writeToken, ct).ConfigureAwait(false);
        return ReadRecord(doc.RootElement);
    }

    /// <summary>The number of records with a score above <paramref name="above"/>; with <paramref name="abuser"/> 1 all of them, else those with that mark.</summary>
    public async Task<int> CountAboveAsync(float above, int abuser, CancellationToken ct = default)
    {
        string path = "api/v1/highscores/count?above=" + Number(above) + "&abuser=" + abuser.ToString(CultureInfo.InvariantCulture);
        using var doc = await SendAsync(HttpMethod.Get, path, null, null, ct).ConfigureAwait(false);
        if (!doc.RootElement.TryGetProperty("count", out var c) || !c.TryGetInt32(out int count) || count < 0)
            throw new BackendException("The server's count does not parse.");
        return count;
    }

    /// <summary>Up to <paramref name="limit"/> records by score, highest first, after skipping <paramref name="skip"/>, with the same mark filter as the count.</summary>
    public async Task<IReadOnlyList<HighScoreRecord>> PageAsync(int skip, int limit, int abuser, CancellationToken ct = default)
    {
        string path = FormattableString.Invariant($"api/v1/highscores?skip={skip}&limit={limit}&abuser={abuser}");
        using var doc = await SendAsync(HttpMethod.Get, path, null, null, ct).ConfigureAwait(false);
        if (!doc.RootElement.TryGetProperty("records", out var records) || records.ValueKind != JsonValueKind.Array)
            throw new BackendException("The server's page does not parse.");
        var list = new List<HighScoreRecord>();
        foreach (var r in records.EnumerateArray()) list.Add(ReadRecord(r));
        return list;
    }

    /// <summary>Files an inquiry; answers the id the server gave it.</summary>
    public async Task<string> CreateInquiryAsync(string pass, string playData, string? exceptionMain, string? exceptionBackup, CancellationToken ct = default)
    {
        using var doc = await SendAsync(HttpMethod.Post, "api/v1/inquiries", w =>
        {
            w.WriteString("pass", pass);
            w.WriteString("playData", playData);
            if (exceptionMain != null) w.WriteString("exceptionMain", exceptionMain);
            if (exceptionBackup != null) w.WriteString("exceptionBackup", exceptionBackup);
        }, null, ct).ConfigureAwait(false);
        return doc.RootElement.TryGetProperty("objectId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : "";
    }

    /// <summary>The newest released desktop version the server announces ("" when it announces none).</summary>
    public async Task<string> DesktopVersionAsync(CancellationToken ct = default)
    {
        using var doc = await SendAsync(HttpMethod.Get, "api/v1/settings", null, null, ct).ConfigureAwait(false);
        return doc.RootElement.TryGetProperty("desktopVersion", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
    }

    public void Dispose() => http.Dispose();

    private static void WriteScore(Utf8JsonWriter w, float? score)
    {
        if (score is { } s && s > 0 && float.IsFinite(s)) w.WriteNumber("Score", s);
        else w.WriteNull("Score");
    }

    /// <summary>A score as the JSON bodies write it (the shortest text that reads back as the same float).</summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private async Task<JsonDocument> SendAsync(HttpMethod method, string path, Action<Utf8JsonWriter>? body, string? bearer, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (body != null)
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                body(w);
                w.WriteEndObject();
            }
            request.Content = new ByteArrayContent(buffer.ToArray());
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        HttpResponseMessage response;
        try { response = await http.SendAsync(request, ct).ConfigureAwait(false); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            throw new BackendException($"The ranking server did not answer {method} {path}: {e.Message}", null, e);
        }
        using (response)
        {
            string text;
            try { text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
            {
                throw new BackendException($"The ranking server's answer to {method} {path} broke off: {e.Message}", response.StatusCode, e);
            }
            if (!response.IsSuccessStatusCode)
                throw new BackendException($"The ranking server refused {method} {path}: {(int)response.StatusCode} {ErrorText(text)}", response.StatusCode);
            try
            {
                var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
                doc.Dispose();
            }
            catch (JsonException) { }
            throw new BackendException($"The ranking server's answer to {method} {path} is not a JSON object.", response.StatusCode);
        }
    }

    private static string ErrorText(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                return Shorten(e.GetString() ?? "");
        }
        catch (JsonException) { }
        return "";
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200];

    private static HighScoreRecord ReadRecord(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("objectId", out var id) || id.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(id.GetString()))
            throw new BackendException("A ranking record from the server has no id.");
        float? score = null;
        if (e.TryGetProperty("Score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetDouble(out double d) && double.IsFinite(d))
            score = (float)d;
        string name = e.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        int abuser = e.TryGetProperty("Abuser", out var a) && a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out int ai) ? ai : 0;
        return new HighScoreRecord(id.GetString()!, score, name, abuser);
    }
}
