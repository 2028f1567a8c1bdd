/*
 * Shapes the JSON replies of the HTTP API: small records fix the property names, and one shared
 * set of serializer options writes them. Endpoint handlers return an error through the
 * result-building helper, while code outside an endpoint writes the same error body straight to
 * the response. A stored high score passes through a mapping step, so the reply holds just the
 * four values picked there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;
using Zefrin.Backend.Store;

namespace Zefrin.Backend.Api;

/// <summary>The bodies the server answers with; the JSON names are the contract with the game.</summary>
public static class ApiAnswers
{
    /// <summary>Serializer settings for every answer.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>An error answer: <c>{"error": "..."}</c> with that status.</summary>
    public static IResult Error(int status, string message) => Results.Json(new ErrorAnswer(message), Json, statusCode: status);

    /// <summary>Writes an error answer outside an endpoint (middleware, limiter, status pages).</summary>
    public static Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        // The status has to be set before the body is written, because writing starts the response
        // and the status line can't change after that.
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorAnswer(message), Json);
    }

    /// <summary>
    /// A record without a score keeps its null here, and the shared options never skip nulls, so
    /// the game receives "Score": null rather than a missing member.
    /// </summary>
    public static HighScoreAnswer ToAnswer(HighScoreRecord record) => new(record.ObjectId, record.Score, record.Name, record.Abuser);
}

public sealed record ErrorAnswer([property: JsonPropertyName("error")] string Error);

public sealed record HighScoreAnswer(
    [property: JsonPropertyName("objectId")] string ObjectId,
    [property: JsonPropertyName("Score")] double? Score,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Abuser")] int Abuser);

/// <summary>
/// Answers a create request only. It carries the write token in plain form, while the store is
/// handed just its hash, so the client must keep this copy to update the record later.
/// </summary>
public sealed record CreatedHighScoreAnswer(
    [property: JsonPropertyName("objectId")] string ObjectId,
    [property: JsonPropertyName("writeToken")] string WriteToken,
    [property: JsonPropertyName("Score")] double? Score,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Abuser")] int Abuser);

public sealed record CountAnswer([property: JsonPropertyName("count")] long Count);

public sealed record PageAnswer([property: JsonPropertyName("records")] IReadOnlyList<HighScoreAnswer> Records);

public sealed record CreatedAnswer([property: JsonPropertyName("objectId")] string ObjectId);

public sealed record InquiryAnswer(
    [property: JsonPropertyName("objectId")] string ObjectId,
    [property: JsonPropertyName("pass")] string Pass,
    [property: JsonPropertyName("playData")] string PlayData,
    [property: JsonPropertyName("exceptionMain")] string? ExceptionMain,
    [property: JsonPropertyName("exceptionBackup")] string? ExceptionBackup,
    [property: JsonPropertyName("createdAt")] string CreatedAt);

public sealed record SettingsAnswer([property: JsonPropertyName("desktopVersion")] string DesktopVersion);
