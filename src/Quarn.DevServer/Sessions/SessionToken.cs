using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace QuarnDevServer.Sessions;

/// <summary>
/// A signed statement "this caller is device D (and social user S) until time T": base64url of its JSON, a dot,
/// base64url of its HMAC-SHA256. The key is derived from the admin key, so every instance that shares the admin
/// key (as instances behind one proxy must) reads every other's tokens, and nothing is kept to look a token up.
/// </summary>
internal sealed class SessionToken(byte[] key, string purpose)
{
    /// <summary>A signer whose tokens no signer of another <paramref name="purpose"/> accepts.</summary>
    public static SessionToken For(string adminKey, string purpose) =>
        new(HMACSHA256.HashData(Encoding.UTF8.GetBytes(adminKey), Encoding.UTF8.GetBytes("quarn " + purpose)), purpose);

    public string Issue(SessionClaims claims)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new[] { purpose, claims.DeviceId, claims.SocialId, claims.ExpiresAt.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The claims of a token this signer made and that has not expired at <paramref name="now"/>, else null.</summary>
    public SessionClaims? Read(string? token, long now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
            return null;
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0 || !TryBase64Url(token[..dot], out var payload) || !TryBase64Url(token[(dot + 1)..], out var signature))
            return null;
        if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(key, payload)))
            return null;
        string[]? parts;
        try
        {
            parts = JsonSerializer.Deserialize<string[]>(payload);
        }
        catch (JsonException)
        {
            return null;
        }
        if (parts is not { Length: 4 } || parts[0] != purpose || !long.TryParse(parts[3], System.Globalization.CultureInfo.InvariantCulture, out var expires) || expires <= now)
            return null;
        return new SessionClaims(parts[1], parts[2], expires);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryBase64Url(string text, out byte[] bytes)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        bytes = new byte[padded.Length];
        return Convert.TryFromBase64String(padded, bytes, out var written) && (bytes = bytes[..written]).Length > 0;
    }
}
