/*
 * Maps the HTTP routes under /api/v1 and turns each request into a call on the ranking store. A
 * handler reads its JSON body or query values through checking helpers, builds the values for the
 * store, awaits it and wraps the result in an answer record. Bad input ends in one of two ways:
 * handlers return an error answer themselves, or a helper throws a refusal carrying the status and
 * text, which has to be turned into an answer outside these handlers. Both update routes share one
 * local function that checks the write token and translates the store's outcome. The handlers
 * share the options, the store and the font coverage captured when the routes are mapped.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zefrin.Backend.Store;

namespace Zefrin.Backend.Api;

/// <summary>
/// The requests the game makes: its ranking record (create, update, rename), the rank count and the page around a
/// place, inquiries (the game writes them, a support person reads them with the operator token) and the remote
/// settings. Each handler checks everything it is sent before the store sees it.
/// </summary>
public static partial class RankingEndpoints
{
    /// <summary>The largest Abuser mark accepted.</summary>
    public const int MaxAbuser = 99;

    /// <summary>Limits on the texts of an inquiry (UTF-16 units).</summary>
    public const int MaxPlayData = 128 * 1024, MaxExceptionText = 32 * 1024;

    /// <summary>The number of digits of an inquiry pass.</summary>
    public const int PassLength = 6;

    /// <summary>
    /// The longest inquiry pass: the game files its inquiries under the inquiry id quoted in the player's mail, a
    /// lowercase GUID, followed by " SD" (the settings dialog) or " SFD" (a failed save).
    /// </summary>
    public const int MaxPassLength = 40;

    public static void Map(IEndpointRouteBuilder app, BackendOptions options, IRankingStore store)
    {
        var api = app.MapGroup("/api/v1");
        // Touching the coverage here loads the fonts while the routes are being mapped, so a build
        // without fonts fails at that point and not on the first name a player sends.
        FontCoverage fonts = FontCoverage.Shipped;

        api.MapPost("/highscores", async (HttpRequest request, CancellationToken cancel) =>
        {
            var body = await RequestBody.ReadAsync(request, options.MaxRequestBytes, cancel);
            // This is only a coarse cap of 4 * 24 = 96 UTF-16 units. A character takes at most two
            // units, so a valid name needs no more than 48, and the exact count is left to the
            // name check below.
            string name = body.Text("Name", 4 * NameRule.MaxCharacters) ?? throw new RequestBody.Refused(400, "Name is missing");
            if (NameRule.Check(name, fonts) is { } reason) return ApiAnswers.Error(400, reason);
            double? score = Score(body, options);
            int abuser = body.Integer("Abuser", 0, MaxAbuser) ?? 0;
            // The plain token goes into this answer only; the store receives its hash. Later
            // updates hash the token they are sent and let the store compare.
            string token = Secrets.NewToken();
            var record = await store.CreateHighScoreAsync(Secrets.NewObjectId(), Secrets.Hash(token), name, score, abuser, cancel);
            return Results.Json(new CreatedHighScoreAnswer(record.ObjectId, token, record.Score, record.Name, record.Abuser),
                ApiAnswers.Json, statusCode: StatusCodes.Status201Created);
        });

        api.MapPut("/highscores/{objectId}", async (string objectId, HttpRequest request, CancellationToken cancel) =>
        {
            var body = await RequestBody.ReadAsync(request, options.MaxRequestBytes, cancel);
            // A score that is absent, null or not above 0 reaches the store as null, so the store
            // can't tell these cases apart. The name is passed as null because this route doesn't
            // handle it.
            var change = new HighScoreChange(Score(body, options), body.Integer("Abuser", 0, MaxAbuser), null);
            return await UpdateAsync(objectId, request, change, cancel);
        });

        api.MapPut("/highscores/{objectId}/name", async (string objectId, HttpRequest request, CancellationToken cancel) =>
        {
            var body = await RequestBody.ReadAsync(request, options.MaxRequestBytes, cancel);
            string name = body.Text("Name", 4 * NameRule.MaxCharacters) ?? throw new RequestBody.Refused(400, "Name is missing");
            if (NameRule.Check(name, fonts) is { } reason) return ApiAnswers.Error(400, reason);
            // Score and mark are passed as null, since this route carries a new name only.
            return await UpdateAsync(objectId, request, new HighScoreChange(null, null, name), cancel);
        });

        api.MapGet("/highscores/count", async (HttpRequest request, CancellationToken cancel) =>
        {
            double above = QueryNumber(request, "above") ?? 0;
            var filter = new AbuserFilter(QueryInteger(request, "abuser", 0, MaxAbuser) ?? 0);
            return Results.Json(new CountAnswer(await store.CountAboveAsync(above, filter, cancel)), ApiAnswers.Json);
        });

        api.MapGet("/highscores", async (HttpRequest request, CancellationToken cancel) =>
        {
            long skip = QueryInteger(request, "skip", 0, int.MaxValue) ?? 0;
            // A limit above the page cap is lowered silently instead of refused: with a cap of 20,
            // limit=1000 gives 20 and a missing limit gives 5.
            int limit = Math.Min(QueryInteger(request, "limit", 0, int.MaxValue) ?? 5, options.MaxPageSize);
            var filter = new AbuserFilter(QueryInteger(request, "abuser", 0, MaxAbuser) ?? 0);
            // A limit of 0 is a valid request for an empty page and is answered without asking the
            // store.
            var records = limit == 0 ? [] : await store.PageAsync(skip, limit, filter, cancel);
            return Results.Json(new PageAnswer(records.Select(ApiAnswers.ToAnswer).ToList()), ApiAnswers.Json);
        });

        api.MapPost("/inquiries", async (HttpRequest request, CancellationToken cancel) =>
        {
            var body = await RequestBody.ReadAsync(request, options.MaxRequestBytes, cancel);
            string pass = body.Text("pass", MaxPassLength) ?? throw new RequestBody.Refused(400, "pass is missing");
            if (!IsPass(pass)) return ApiAnswers.Error(400, PassRule);
            string playData = body.Text("playData", MaxPlayData) ?? throw new RequestBody.Refused(400, "playData is missing");
            // The id and the creation time are made here, not by the store, which is why the
            // answer below can use the id without a returned record.
            var inquiry = new InquiryRecord(Secrets.NewObjectId(), pass, playData,
                body.Text("exceptionMain", MaxExceptionText), body.Text("exceptionBackup", MaxExceptionText), DateTimeOffset.UtcNow);
            await store.CreateInquiryAsync(inquiry, cancel);
            return Results.Json(new CreatedAnswer(inquiry.ObjectId), ApiAnswers.Json, statusCode: StatusCodes.Status201Created);
        });

        api.MapGet("/inquiries/{pass}", async (string pass, HttpRequest request, CancellationToken cancel) =>
        {
            string? token = Secrets.BearerToken(request);
            // With no operator token configured, reading inquiries is closed to everyone. This
            // test comes before the pass is looked at, so a caller without the token gets the same
            // 401 whatever pass is asked for.
            if (string.IsNullOrEmpty(options.OperatorToken) || token is null || !Secrets.SameSecret(token, options.OperatorToken))
                return ApiAnswers.Error(StatusCodes.Status401Unauthorized, "the operator token is missing or wrong");
            if (!IsPass(pass)) return ApiAnswers.Error(400, PassRule);
            // Two records are enough to tell none, one and several apart. Passes aren't assumed to
            // be unique, and an ambiguous one is answered with 409 instead of an arbitrary pick.
            var found = await store.FindInquiriesAsync(pass, 2, cancel);
            if (found.Count == 0) return ApiAnswers.Error(StatusCodes.Status404NotFound, "no inquiry has that pass");
            if (found.Count > 1) return ApiAnswers.Error(StatusCodes.Status409Conflict, "several inquiries have that pass");
            var i = found[0];
            // The time is converted to UTC before formatting, which is what makes the literal Z at
            // the end true.
            return Results.Json(new InquiryAnswer(i.ObjectId, i.Pass, i.PlayData, i.ExceptionMain, i.ExceptionBackup,
                i.CreatedAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)), ApiAnswers.Json);
        });

        api.MapGet("/settings", () => Results.Json(new SettingsAnswer(options.DesktopVersion), ApiAnswers.Json));

        // Runs after the caller has checked the body, so a malformed body is answered before a
        // missing token. An id of the wrong shape gets the same 404 as an unknown one and costs no
        // store call.
        async Task<IResult> UpdateAsync(string objectId, HttpRequest request, HighScoreChange change, CancellationToken cancel)
        {
            string? token = Secrets.BearerToken(request);
            if (token is null) return ApiAnswers.Error(StatusCodes.Status401Unauthorized, "the write token is missing");
            if (!Secrets.LooksLikeObjectId(objectId)) return ApiAnswers.Error(StatusCodes.Status404NotFound, "no record has that id");
            var (outcome, record) = await store.UpdateHighScoreAsync(objectId, Secrets.Hash(token), change, cancel);
            // An updated outcome must come with a record, since it is used without a null check.
            // Any outcome other than updated or not found is reported as a wrong token.
            return outcome switch
            {
                UpdateOutcome.Updated => Results.Json(ApiAnswers.ToAnswer(record!), ApiAnswers.Json),
                UpdateOutcome.NotFound => ApiAnswers.Error(StatusCodes.Status404NotFound, "no record has that id"),
                _ => ApiAnswers.Error(StatusCodes.Status401Unauthorized, "the write token is wrong"),
            };
        }
    }

    /// <summary>The Score of a body: null when absent, null or not above 0; refused above the plausibility cap.</summary>
    private static double? Score(RequestBody body, BackendOptions options)
    {
        // The "not > 0" pattern also matches null, so a missing score, 0 and -5 all become null. A
        // score equal to the cap is still accepted.
        double? score = body.Number("Score");
        if (score is not > 0) return null;
        if (score > options.ScoreCap) throw new RequestBody.Refused(400, "Score is not plausible");
        return score;
    }

    private const string PassRule = "pass must be 6 digits, or an inquiry id followed by \" SD\" or \" SFD\"";

    /// <summary>
    /// Accepts two forms: exactly six ASCII digits, or a 36-character lowercase GUID with a suffix.
    /// The longest, with " SFD", has 36 + 4 = 40 characters, which matches MaxPassLength; a longer
    /// suffix would need both changed.
    /// </summary>
    private static bool IsPass(string pass) =>
        (pass.Length == PassLength && pass.All(char.IsAsciiDigit)) || InquiryIdPass().IsMatch(pass);

    [System.Text.RegularExpressions.GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12} (SD|SFD)$")]
    private static partial System.Text.RegularExpressions.Regex InquiryIdPass();

    /// <summary>
    /// A repeated parameter is refused so that no handler has to choose between two values. A
    /// missing one gives null, and callers supply their own default.
    /// </summary>
    private static string? Query(HttpRequest request, string name)
    {
        var values = request.Query[name];
        if (values.Count > 1) throw new RequestBody.Refused(400, $"{name} is given twice");
        return values.Count == 0 ? null : values[0];
    }

    private static double? QueryNumber(HttpRequest request, string name)
    {
        string? text = Query(request, name);
        if (text is null) return null;
        // Parsing alone would let NaN and infinity through, hence the separate finite test. The
        // length limit keeps very long texts away from the parser.
        if (text.Length > 64 || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
            throw new RequestBody.Refused(400, $"{name} must be a finite number");
        return value;
    }

    private static int? QueryInteger(HttpRequest request, string name, int min, int max)
    {
        string? text = Query(request, name);
        if (text is null) return null;
        // With NumberStyles.None only digits parse, so "+5", "-1" and " 5" are refused, as is a
        // number too large for an int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new RequestBody.Refused(400, $"{name} must be a whole number from {min} to {max}");
        return value;
    }
}
