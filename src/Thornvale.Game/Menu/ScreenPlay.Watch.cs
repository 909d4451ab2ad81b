using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

// Watching a friend room's running match: the join screen's password, sent to the social server, which answers with
// the match's game server and a ticket for it, or why not.
public sealed partial class ScreenPlay
{
    /// <summary>Longest refusal of the server shown.</summary>
    private const int MAX_REFUSAL = 80;

    public RegularIcon? btnWatchRoom;

    /// <summary>The join screen's own refusal, put back when a join is refused after a watch was.</summary>
    private string? joinErrorText;

    /// <summary>Raised with the social server's ticket: the board scene opens to watch the match.</summary>
    public event Action<WatchTicketVM>? watchMatch;

    private void WatchRoom()
    {
        txtRoomPasswordError?.GameObject.SetActive(false);
        string password = pbJoin is null ? PasswordBox.EMPTY_CODE : pbJoin.Password ?? pbJoin.ShownCode;
        network?.SendToServer(new ParsedMessage(MessageType.WatchMatch, WireJson.Write(new WatchRequestVM { Password = password })));
    }

    private void OnWatchAnswer(ParsedMessage msg)
    {
        btnWatchRoom?.DoneLoading();
        // Another screen (the player's matches) may have asked; only the one showing takes the answer.
        if (!GameObject.ActiveInHierarchy || startingGame || !WireJson.TryRead<WatchTicketVM>(msg.Content, out var ticket) || ticket is null)
            return;
        if (!ticket.OK || ticket.Ticket is null || !IsGameServer(ticket.GSAddress, ticket.GSPort))
        {
            if (txtRoomPasswordError is { } error)
            {
                joinErrorText ??= error.Content;
                error.Content = MatchUI.PlainText.Of(ticket.Message, MAX_REFUSAL);
                error.GameObject.SetActive(true);
            }
            return;
        }

        startingGame = true;
        network?.SetGSCredentials(ticket.GSAddress!, ticket.GSPort);
        watchMatch?.Invoke(ticket);
    }
}
