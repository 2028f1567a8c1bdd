namespace Zefrin.Game.Online;

/// <summary>The ranking server's address: an absolute http or https address without credentials, query or fragment.</summary>
public static class BackendAddress
{
    /// <summary>
    /// The base address for <paramref name="text"/> (always ending in "/"), or null with the reason in
    /// <paramref name="problem"/>. An empty text is no server and no problem.
    /// </summary>
    public static Uri? Parse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"'{text}' is not an http or https address";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.Host.Length == 0)
        {
            problem = $"'{text}' must be a plain http or https address (no user, query or fragment)";
            return null;
        }
        string s = uri.GetLeftPart(UriPartial.Path);
        if (!s.EndsWith('/')) s += "/";
        return new Uri(s, UriKind.Absolute);
    }
}
