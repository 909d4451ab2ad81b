using System.Text;

namespace Thornvale.Server.Persistence;

/// <summary>
/// The comparison key of an account name: trimmed, NFKC-normalised and case-folded. A lone
/// surrogate or a U+FFFE (possible in text from the wire; the normaliser throws on both) becomes U+FFFD first.
/// </summary>
public static class AccountNames
{
    /// <summary>
    /// "Ｂｏｂ", "BOB" and "bob" give one key. Upper then lower casing also folds pairs that a
    /// single lower-casing leaves apart, such as the Greek final sigma and "ẞ"/"ß".
    /// </summary>
    public static string Key(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var folded = WellFormed(name).Trim().Normalize(NormalizationForm.FormKC)
            .ToUpperInvariant().ToLowerInvariant();
        return folded.Normalize(NormalizationForm.FormKC);
    }

    /// <summary>True when the text is valid UTF-16 (no lone surrogate) without U+FFFE, so that it can be normalised and stored.</summary>
    public static bool IsWellFormed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]) || text[i] == '\uFFFE')
            {
                return false;
            }
        }
        return true;
    }

    // Normalisation throws on a lone surrogate; a name from the wire may hold one.
    private static string WellFormed(string text)
    {
        if (IsWellFormed(text))
        {
            return text;
        }
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(chars[i]) || chars[i] == '\uFFFE')
            {
                chars[i] = '\uFFFD';
            }
        }
        return new string(chars);
    }
}
