using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Thornvale.Server.Security;

/// <summary>Account tokens: 256 random bits as URL-safe text; only their SHA-256 is stored.</summary>
public static class SessionTokens
{
    public const int TOKEN_BYTES = 32;

    /// <summary>Longest text worth hashing: a token is 43 characters, anything much longer is no token.</summary>
    public const int MAX_TOKEN_CHARS = 128;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TOKEN_BYTES));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>True when the text could be a token of ours, so that it is worth a database look-up.</summary>
    public static bool IsPlausible(string? token) =>
        !string.IsNullOrEmpty(token) && token.Length <= MAX_TOKEN_CHARS;
}
