using System.Text;

namespace Thornvale.Server.Persistence;

/// <summary>The comparison key of an account name: trimmed, NFKC-normalised and case-folded.</summary>
public static class AccountNames
{
    /// <summary>
    /// "Ｂｏｂ", "BOB" and "bob" give one key. Upper then lower casing also folds pairs that a
    /// single lower-casing leaves apart, such as the Greek final sigma and "ẞ"/"ß".
    /// </summary>
    public static string Key(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var folded = name.Trim().Normalize(NormalizationForm.FormKC)
            .ToUpperInvariant().ToLowerInvariant();
        return folded.Normalize(NormalizationForm.FormKC);
    }
}
