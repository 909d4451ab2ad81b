using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Match;

/// <summary>
/// Pass and play: two or three people share one computer, each seat a person or a bot. The menu's seats become the
/// match's participants here; a person's name is typed text, so it is cut to <see cref="MAX_NAME"/> characters and
/// freed of anything that could open a text tag or forge a line before anything shows it.
/// </summary>
public static class PassAndPlaySetup
{
    public const int SEATS = 3;
    public const int MIN_PEOPLE = 2;

    /// <summary>Most characters of a person's name.</summary>
    public const int MAX_NAME = 16;

    public const string TOO_FEW = "Pass and play needs two or three people.";
    public const string SAME_NAMES = "Give each person a name of their own.";

    /// <summary>The name as the match shows it: trimmed, at most <see cref="MAX_NAME"/> characters, no '&lt;' and no
    /// control characters; "Player N" when nothing is left.</summary>
    public static string NameOf(string? typed, int seat)
    {
        string text = (typed ?? "").Trim();
        if (text.Length > MAX_NAME) text = text[..MAX_NAME];
        string clean = string.Join(' ', PlainText.Of(text, MAX_NAME).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return clean.Length > 0 ? clean : "Player " + (seat + 1);
    }

    /// <summary>Why the seats cannot be played, or null when they can.</summary>
    public static string? Problem(IReadOnlyList<PassAndPlaySeat> seats)
    {
        if (seats.Count != SEATS || seats.Count(s => s.Person) < MIN_PEOPLE)
            return TOO_FEW;
        var names = seats.Select((s, i) => (s, i)).Where(x => x.s.Person).Select(x => NameOf(x.s.Name, x.i)).ToList();
        return names.Distinct(StringComparer.OrdinalIgnoreCase).Count() == names.Count ? null : SAME_NAMES;
    }

    /// <summary>The participants of the seats, team i for seat i: people as they chose (a pawn style outside the
    /// models gets the first), bots named and dressed by the match's generator.</summary>
    public static List<PlayerPawnTeam> Participants(IReadOnlyList<PassAndPlaySeat> seats, Random random)
    {
        var list = new List<PlayerPawnTeam>(SEATS);
        for (int i = 0; i < SEATS && i < seats.Count; i++)
        {
            var team = (Teams)i;
            var seat = seats[i];
            if (seat.Person)
            {
                list.Add(new PlayerPawnTeam
                {
                    Team = team,
                    Name = NameOf(seat.Name, i),
                    ModelIndex = seat.PawnModel is >= 0 and < MatchPieces.MODEL_COUNT ? seat.PawnModel : 0,
                    AvaIdx = random.Next(0, AvatarArt.COUNT),
                });
                continue;
            }

            // The same draws, in the same order, as the offline match's own bots.
            string name = BotHelper.GetBotNameForTeam(team, random);
            int model = random.Next(0, MatchPieces.MODEL_COUNT);
            int ava = random.Next(0, AvatarArt.COUNT);
            list.Add(new PlayerPawnTeam { Team = team, Name = name, ModelIndex = model, AvaIdx = ava, IsBot = true });
        }

        return list;
    }
}
