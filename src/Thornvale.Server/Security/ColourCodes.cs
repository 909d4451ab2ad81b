using System.Security.Cryptography;
using System.Text;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Security;

/// <summary>
/// The colour-code passwords: four codes of a digit 1-4 and a colour b, r or g, drawn with a
/// cryptographic generator. There are only 12^4 of them, so the stored PBKDF2 hash only slows an
/// attacker who has the database; the log-in lockout is what guards the live server.
/// </summary>
public static class ColourCodes
{
    public const int LENGTH = 8;
    public const int SALT_BYTES = 16;
    public const int HASH_BYTES = 32;

    public static readonly IReadOnlyList<string> CODES = ["1b", "1r", "1g", "2b", "2r", "2g", "3b", "3r", "3g", "4b", "4r", "4g"];

    public static string NewCode()
    {
        var text = new StringBuilder(LENGTH);
        for (int slot = 0; slot < LENGTH / 2; slot++)
        {
            text.Append(CODES[RandomNumberGenerator.GetInt32(CODES.Count)]);
        }

        return text.ToString();
    }

    /// <summary>Exactly four codes of the table; anything else can never match and costs no hashing.</summary>
    public static bool IsWellFormed(string? code)
    {
        if (code is null || code.Length != LENGTH)
        {
            return false;
        }

        for (int at = 0; at < LENGTH; at += 2)
        {
            if (code[at] is < '1' or > '4' || code[at + 1] is not ('b' or 'r' or 'g'))
            {
                return false;
            }
        }

        return true;
    }

    public static ColourCodeHash Hash(string code, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        return new ColourCodeHash(salt, Derive(code, salt, iterations), iterations);
    }

    /// <summary>Compares in constant time, with the iteration count the code was stored with.</summary>
    public static bool Verify(string code, ColourCodeHash stored)
    {
        if (!IsWellFormed(code) || stored.Iterations < 1 || stored.Salt.Length == 0)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Derive(code, stored.Salt, stored.Iterations), stored.Hash);
    }

    private static byte[] Derive(string code, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(code), salt, iterations, HashAlgorithmName.SHA256, HASH_BYTES);
}
