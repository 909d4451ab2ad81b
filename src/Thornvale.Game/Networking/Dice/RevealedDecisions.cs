using System.Globalization;
using System.Text;
using Thornvale.Rules;

namespace Thornvale.Game.Networking.Dice;

/// <summary>
/// The applied decisions of a match as the reveal carries them: one word per decision, separated by single spaces,
/// a letter for the kind and its numbers after it, separated by commas: <c>r</c>seat (a roll), <c>q</c>seat,x,z (a
/// square), <c>f</c>seat,pawn (a fight target), <c>s</c>seat (a sleep), <c>t</c> (the turn limit), <c>d</c>seat /
/// <c>b</c>seat (a seat dropped / back). No roll carries its face: the device draws every face from the seed itself.
/// The reader takes the text as hostile: anything else gives an error, never an exception.
/// </summary>
public static class RevealedDecisions
{
    /// <summary>Characters of decisions in one reveal message: a frame holds 16384 with the rest of the part.</summary>
    public const int CHUNK_CHARS = 12000;

    /// <summary>Squares and pawns lie far inside these on every board.</summary>
    private const int MAX_COORDINATE = 1000;
    private const int MAX_PAWN = 999;

    public static string Word(Decision d)
    {
        var inv = CultureInfo.InvariantCulture;
        return d.Kind switch
        {
            DecisionKind.Roll => "r" + d.Seat.ToString(inv),
            DecisionKind.PickSquare => string.Create(inv, $"q{d.Seat},{d.X},{d.Z}"),
            DecisionKind.PickFightTarget => string.Create(inv, $"f{d.Seat},{d.Pawn}"),
            DecisionKind.Sleep => "s" + d.Seat.ToString(inv),
            DecisionKind.TurnLimit => "t",
            DecisionKind.SeatDropped => "d" + d.Seat.ToString(inv),
            DecisionKind.SeatReturned => "b" + d.Seat.ToString(inv),
            _ => throw new ArgumentOutOfRangeException(nameof(d), d.Kind, "no word for this kind"),
        };
    }

    /// <summary>The decisions in parts of at most <see cref="CHUNK_CHARS"/> characters, each with the index of its first.</summary>
    public static IEnumerable<(int From, string Text)> Chunks(IReadOnlyList<Decision> decisions)
    {
        var text = new StringBuilder(CHUNK_CHARS + 32);
        int from = 0;
        for (int i = 0; i < decisions.Count; i++)
        {
            string word = Word(decisions[i]);
            if (text.Length > 0 && text.Length + 1 + word.Length > CHUNK_CHARS)
            {
                yield return (from, text.ToString());
                text.Clear();
                from = i;
            }

            if (text.Length > 0)
                text.Append(' ');
            text.Append(word);
        }

        if (text.Length > 0 || decisions.Count == 0)
            yield return (from, text.ToString());
    }

    /// <summary>Reads the decisions of a match with <paramref name="seats"/> seats; null with <paramref name="error"/>
    /// (which never quotes more than a short word) when the text is not a list of them.</summary>
    public static List<Decision>? Read(string? text, int seats, out string? error)
    {
        error = null;
        var decisions = new List<Decision>();
        if (string.IsNullOrEmpty(text))
            return decisions;
        int index = 0;
        foreach (var word in text.Split(' '))
        {
            index++;
            if (ReadWord(word, seats) is { } decision)
            {
                decisions.Add(decision);
                continue;
            }

            error = "decision " + index + " is no decision of a match with " + seats + " seats (\"" + Shown(word) + "\")";
            return null;
        }

        return decisions;
    }

    private static Decision? ReadWord(string word, int seats)
    {
        if (word.Length is < 1 or > 32)
            return null;
        if (word == "t")
            return Decision.TurnLimit();
        var numbers = word[1..].Split(',');
        var values = new int[numbers.Length];
        for (int i = 0; i < numbers.Length; i++)
        {
            // Digits and a leading minus only: no spaces, signs or separators the number reader would allow.
            string n = numbers[i];
            var digits = n.AsSpan(n.StartsWith('-') ? 1 : 0);
            if (digits.Length is < 1 or > 5 || digits.ContainsAnyExceptInRange('0', '9'))
                return null;

            values[i] = int.Parse(n, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }

        if (values[0] < 0 || values[0] >= seats)
            return null;
        int seat = values[0];
        return (word[0], values.Length) switch
        {
            ('r', 1) => Decision.Roll(seat),
            ('s', 1) => Decision.Sleep(seat),
            ('d', 1) => Decision.Dropped(seat),
            ('b', 1) => Decision.Returned(seat),
            ('q', 3) when Math.Abs(values[1]) <= MAX_COORDINATE && Math.Abs(values[2]) <= MAX_COORDINATE => Decision.Square(seat, values[1], values[2]),
            ('f', 2) when values[1] is >= 0 and <= MAX_PAWN => Decision.FightTarget(seat, values[1]),
            _ => null,
        };
    }

    private static string Shown(string word)
    {
        var clean = new string([.. word.Take(12).Select(c => char.IsAsciiLetterOrDigit(c) || c is ',' or '-' ? c : '?')]);
        return word.Length > 12 ? clean + "..." : clean;
    }
}
