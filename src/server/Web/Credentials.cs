using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace PedalPeak.Server.Web;

/// <summary>
/// Sign-in without passwords: a player is an id and a 32-byte random secret that only the game holds. The server
/// keeps the secret's SHA-256 (the secret is random, so a slow hash would add nothing) and compares in constant time.
/// </summary>
public static class Credentials
{
    public const int SecretBytes = 32;

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));

    public static byte[] Hash(ReadOnlySpan<byte> secret) => SHA256.HashData(secret);

    /// <summary>Reads "Bearer id.secret"; false for anything else, without saying what was wrong.</summary>
    public static bool TryReadBearer(HttpRequest request, out long id, out byte[] secret)
    {
        id = 0;
        secret = Array.Empty<byte>();
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (header.Length > 128 || !header.StartsWith(scheme, StringComparison.Ordinal)) return false;
        var token = header.AsSpan(scheme.Length).Trim();
        int dot = token.IndexOf('.');
        if (dot <= 0 || !long.TryParse(token[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id))
            return false;
        var bytes = FromBase64Url(token[(dot + 1)..]);
        if (bytes == null || bytes.Length != SecretBytes) return false;
        secret = bytes;
        return true;
    }

    public static bool Matches(byte[] secret, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    public static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? FromBase64Url(ReadOnlySpan<char> s)
    {
        if (s.Length > 1024) return null;
        var t = new string(s).Replace('-', '+').Replace('_', '/');
        t += (t.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try { return Convert.FromBase64String(t); }
        catch (FormatException) { return null; }
    }
}
