using System.Security.Cryptography;
using System.Text;

namespace Gapwalker.Server;

/// <summary>
/// Player ids and secrets. A secret is 32 random bytes, so a plain SHA-256 of it is a safe
/// stored form (nothing to guess); the server keeps only that hash and compares in fixed time.
/// </summary>
public static class Secrets
{
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static bool Matches(string secret, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    public static int NewSeed() => RandomNumberGenerator.GetInt32(1, int.MaxValue);

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Reads "Bearer ID.SECRET"; false for anything else.</summary>
    public static bool TryParseBearer(string? header, out string id, out string secret)
    {
        id = secret = "";
        if (header is null || !header.StartsWith("Bearer ", StringComparison.Ordinal)) return false;
        string token = header[7..].Trim();
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot == token.Length - 1 || token.Length > 200) return false;
        id = token[..dot];
        secret = token[(dot + 1)..];
        return true;
    }
}
