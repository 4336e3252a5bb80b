namespace QuarnFramework.Online;

/// <summary>An address of the app's own scheme that a page opened; <see cref="Path"/> is what follows "quarn://".</summary>
public sealed record WebViewMessage(string Url, string Path)
{
    /// <summary>The message for <paramref name="url"/>: its path without the scheme, query or trailing "/".</summary>
    public static WebViewMessage From(string url)
    {
        string rest = url;
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
            rest = url[(scheme + 3)..];
        int end = rest.IndexOfAny(['?', '#']);
        if (end >= 0)
            rest = rest[..end];
        return new WebViewMessage(url, rest.Trim('/'));
    }
}
