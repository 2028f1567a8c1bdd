using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zefrin.Backend.Api;

/// <summary>
/// A request's JSON object, read under the size cap and checked member by member. Unknown members are ignored;
/// names match without regard to case ("Score" or "score"); a member given twice (in any case), a member of the
/// wrong kind or an unreadable body makes the request malformed.
/// </summary>
public sealed class RequestBody
{
    private readonly Dictionary<string, JsonElement> members;

    private RequestBody(Dictionary<string, JsonElement> members) => this.members = members;

    /// <summary>Thrown for a body the server refuses; the message is the answer's error text.</summary>
    public sealed class Refused(int status, string message) : Exception(message)
    {
        public int Status { get; } = status;
    }

    /// <summary>Reads the body of <paramref name="request"/>: JSON, at most <paramref name="maxBytes"/> bytes, one object.</summary>
    public static async Task<RequestBody> ReadAsync(HttpRequest request, long maxBytes, CancellationToken cancel)
    {
        if (!request.HasJsonContentType()) throw new Refused(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
        if (request.ContentLength > maxBytes) throw new Refused(StatusCodes.Status413PayloadTooLarge, "the body is too large");
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
            {
                if (buffer.Length + read > maxBytes) throw new Refused(StatusCodes.Status413PayloadTooLarge, "the body is too large");
                buffer.Write(chunk, 0, read);
            }
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
        {
            throw new Refused(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? e.StatusCode : StatusCodes.Status400BadRequest,
                e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the body is too large" : "the body could not be read");
        }
        try
        {
            using var document = JsonDocument.Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new Refused(400, "the body must be a JSON object");
            var members = new Dictionary<string, JsonElement>(StringComparer.OrdinalIgnoreCase);
            foreach (var member in document.RootElement.EnumerateObject())
                if (!members.TryAdd(member.Name, member.Value.Clone())) throw new Refused(400, $"{member.Name} is given twice");
            return new RequestBody(members);
        }
        catch (JsonException)
        {
            throw new Refused(400, "the body is not valid JSON");
        }
        catch (InvalidOperationException)
        {
            throw new Refused(400, "the body is not valid JSON");
        }
    }

    /// <summary>True when every store can keep <paramref name="text"/> exactly: no NUL, no unpaired surrogate.</summary>
    public static bool IsStorableText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\0') return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>A number member: null when absent or JSON null; refused when not a finite number.</summary>
    public double? Number(string name)
    {
        if (!members.TryGetValue(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !double.IsFinite(number))
            throw new Refused(400, $"{name} must be a finite number");
        return number;
    }

    /// <summary>A whole-number member between <paramref name="min"/> and <paramref name="max"/>: null when absent or JSON null.</summary>
    public int? Integer(string name, int min, int max)
    {
        if (!members.TryGetValue(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number) || number < min || number > max)
            throw new Refused(400, $"{name} must be a whole number from {min} to {max}");
        return number;
    }

    /// <summary>A text member of at most <paramref name="maxChars"/> UTF-16 units: null when absent or JSON null.</summary>
    public string? Text(string name, int maxChars)
    {
        if (!members.TryGetValue(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new Refused(400, $"{name} must be text");
        string text;
        try { text = value.GetString()!; }
        catch (InvalidOperationException) { throw new Refused(400, $"{name} is not valid text"); }
        if (text.Length > maxChars) throw new Refused(400, $"{name} is longer than {maxChars} characters");
        if (!IsStorableText(text)) throw new Refused(400, $"{name} is not valid text");
        return text;
    }
}
