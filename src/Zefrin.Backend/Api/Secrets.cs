using System.Security.Cryptography;
using System.Text;

namespace Zefrin.Backend.Api;

/// <summary>Record ids, write tokens and their hashes. Only the hash of a write token is ever stored.</summary>
public static class Secrets
{
    private const string IdAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>The length of a record id.</summary>
    public const int IdLength = 20;

    /// <summary>A new random record id (about 119 bits).</summary>
    public static string NewObjectId() => RandomNumberGenerator.GetString(IdAlphabet, IdLength);

    /// <summary>True when <paramref name="id"/> could be one of ours (checked before any store is asked).</summary>
    public static bool LooksLikeObjectId(string id)
    {
        if (id.Length != IdLength) return false;
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>A new write token: 32 random bytes as URL-safe base64 text.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The stored form of a token.</summary>
    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Compares two secrets in time independent of where they differ.</summary>
    public static bool SameSecret(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    /// <summary>The token of an "Authorization: Bearer TOKEN" header, or null.</summary>
    public static string? BearerToken(Microsoft.AspNetCore.Http.HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        const string prefix = "Bearer ";
        if (header is null || header.Length <= prefix.Length || !header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[prefix.Length..].Trim();
        return token.Length is > 0 and <= 512 ? token : null;
    }
}
