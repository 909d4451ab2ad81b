using System.Globalization;
using System.Text;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Social;

/// <summary>
/// What a player name may be: trimmed, 3 to 16 characters (a character outside the basic plane counts
/// once), letters of any script with their combining marks (at most three on one letter), digits,
/// space, '_' and '-'. No control, format or markup characters, so a name is safe in every text that
/// shows it.
/// </summary>
public static class AccountNameRules
{
    public const int MIN_LENGTH = 3;
    public const int MAX_LENGTH = 16;

    public const string TOO_SHORT = "The name needs at least 3 characters.";
    public const string TOO_LONG = "The name can have at most 16 characters.";
    public const string BAD_CHARACTER = "The name may only use letters, digits, spaces, _ and -.";

    /// <summary>Marks one letter may carry: enough for the scripts that stack two or three, too few to pile them up.</summary>
    public const int MAX_MARKS_PER_LETTER = 3;

    public const string TOO_MANY_MARKS = "A letter of the name carries too many accents or marks.";

    /// <summary>Returns null with the name to store (trimmed, in composed form), or the error text to show.</summary>
    public static string? Check(string? raw, out string name)
    {
        name = "";
        string trimmed = (raw ?? "").Trim();

        // Far too long to be a name: refuse before looking at each character.
        if (trimmed.Length > MAX_LENGTH * 4)
        {
            return TOO_LONG;
        }

        // The normaliser throws on a lone surrogate and on U+FFFE (which arrives from the wire as it is); no name holds either.
        if (!AccountNames.IsWellFormed(trimmed))
        {
            return BAD_CHARACTER;
        }

        if (!trimmed.IsNormalized(NormalizationForm.FormC))
        {
            trimmed = trimmed.Normalize(NormalizationForm.FormC);
        }

        int length = 0;
        int marks = 0;
        bool first = true;
        foreach (Rune rune in trimmed.EnumerateRunes())
        {
            if (!IsAllowed(rune, first))
            {
                return BAD_CHARACTER;
            }

            marks = IsMark(rune) ? marks + 1 : 0;
            if (marks > MAX_MARKS_PER_LETTER)
            {
                return TOO_MANY_MARKS;
            }

            first = false;
            length++;
        }

        if (length < MIN_LENGTH)
        {
            return TOO_SHORT;
        }

        if (length > MAX_LENGTH)
        {
            return TOO_LONG;
        }

        name = trimmed;
        return null;
    }

    private static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool IsAllowed(Rune rune, bool first)
    {
        if (rune.Value is ' ' or '_' or '-')
        {
            return true;
        }

        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.DecimalDigitNumber:
                return true;

            // Marks complete the letter before them (Devanagari vowels, Thai tones); never one alone.
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.SpacingCombiningMark:
                return !first;
            default:
                return false;
        }
    }
}
