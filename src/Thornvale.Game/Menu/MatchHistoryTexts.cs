using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>How a listed match reads: its board, its seats in team order with their marks, and its winner.</summary>
public static class MatchHistoryTexts
{
    public const string NO_WINNER = "No winner";
    public const string YOU = " (you)";

    public static string Board(int board) => board == Boards.WINTER ? "Winter" : "Forest";

    /// <summary>Each seat's team mark and name, "(you)" after the player's: at most three seats, names cut to a name's length.</summary>
    public static string Seats(MatchHistoryRowVM row)
    {
        var seats = (row.Seats ?? []).Take(3).ToList();
        return string.Join("  \u00b7  ", seats.Select((s, i) => TeamMarks.GlyphOf((Teams)i) + " " + PlainText.Name(s?.Name) + (i == row.YourSeat ? YOU : "")));
    }

    public static string Winner(MatchHistoryRowVM row)
    {
        var seats = row.Seats ?? [];
        if (row.Winner < 0 || row.Winner >= seats.Count || row.Winner > (int)Teams.Green)
            return NO_WINNER;
        return row.Winner == row.YourSeat ? "You won" : "Won by " + PlainText.Name(seats[row.Winner]?.Name);
    }
}
