using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Thornvale.Rules.Records;

/// <summary>
/// The promise a server makes about a match's dice before the first roll: the SHA-256 of the seed and a salt. The
/// hashed bytes are the seed as eight bytes (two's complement, little-endian) followed by the salt's bytes as they
/// are; the salt is <see cref="MIN_SALT_BYTES"/> to <see cref="MAX_SALT_BYTES"/> bytes (a server draws
/// <see cref="SALT_BYTES"/> from a cryptographic generator). Commitment and salt travel and are stored as lower-case
/// hexadecimal text. The seed alone is a small number a device could search for; the salt, secret until the end,
/// is what keeps the commitment from telling it.
/// </summary>
public static class SeedCommitment
{
    public const int SALT_BYTES = 32;
    public const int MIN_SALT_BYTES = 16;
    public const int MAX_SALT_BYTES = 64;
    public const int HASH_BYTES = 32;

    /// <summary>Length of a commitment as text.</summary>
    public const int TEXT_LENGTH = HASH_BYTES * 2;

    /// <summary>The commitment's bytes; throws <see cref="ArgumentException"/> for a salt of a length outside the bounds.</summary>
    public static byte[] Of(long seed, ReadOnlySpan<byte> salt)
    {
        if (salt.Length is < MIN_SALT_BYTES or > MAX_SALT_BYTES)
            throw new ArgumentException($"a salt is {MIN_SALT_BYTES} to {MAX_SALT_BYTES} bytes, not {salt.Length}", nameof(salt));
        Span<byte> hashed = stackalloc byte[sizeof(long) + MAX_SALT_BYTES];
        BinaryPrimitives.WriteInt64LittleEndian(hashed, seed);
        salt.CopyTo(hashed[sizeof(long)..]);
        return SHA256.HashData(hashed[..(sizeof(long) + salt.Length)]);
    }

    /// <summary>The commitment as text.</summary>
    public static string Text(long seed, ReadOnlySpan<byte> salt) => Convert.ToHexStringLower(Of(seed, salt));

    /// <summary>Whether <paramref name="commitment"/> (text) is the commitment of the seed and the salt (text). Any
    /// malformed text is simply no match.</summary>
    public static bool Matches(string commitment, long seed, string salt)
    {
        if (!TryParse(commitment, HASH_BYTES, HASH_BYTES, out var expected) || !TryParse(salt, MIN_SALT_BYTES, MAX_SALT_BYTES, out var saltBytes))
            return false;
        return CryptographicOperations.FixedTimeEquals(expected, Of(seed, saltBytes));
    }

    /// <summary>Reads lower-case hexadecimal text of <paramref name="minBytes"/> to <paramref name="maxBytes"/> bytes;
    /// anything else (upper case, odd length, another character, another length) is refused.</summary>
    public static bool TryParse(string? text, int minBytes, int maxBytes, out byte[] bytes)
    {
        bytes = [];
        if (text is null || text.Length % 2 != 0 || text.Length < minBytes * 2 || text.Length > maxBytes * 2)
            return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        bytes = Convert.FromHexString(text);
        return true;
    }

    /// <summary>Whether the text is a well-formed commitment.</summary>
    public static bool IsCommitment(string? text) => TryParse(text, HASH_BYTES, HASH_BYTES, out _);

    /// <summary>Whether the text is a well-formed salt.</summary>
    public static bool IsSalt(string? text) => TryParse(text, MIN_SALT_BYTES, MAX_SALT_BYTES, out _);
}
