using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Menu;

/// <summary>The quick game's wait: how long until bots take the seats nobody has taken, counted down from the
/// server's figure on this side, with no message needed per second.</summary>
public sealed partial class ScreenPlay
{
    public const string BOTS_SOON = "If nobody else comes soon, bots take the empty seats.";
    public const string BOTS_NOW = "Bots are taking the empty seats…";

    public Text? txtBotsCountdown;

    // Game time at which the server said it fills the queue with bots; NaN while it named none.
    private double botsDueAt = double.NaN;

    /// <summary>What the countdown says with that many seconds left (null: the server gave no figure).</summary>
    public static string BotsText(double? secondsLeft)
    {
        if (secondsLeft is not { } left) return BOTS_SOON;
        int whole = (int)Math.Ceiling(left);
        if (whole <= 0) return BOTS_NOW;
        return "Bots take the empty seats in " + whole.ToString(CultureInfo.InvariantCulture) + (whole == 1 ? " second" : " seconds") + " if nobody else comes.";
    }

    private void NoteBotsDue(MatchQueueResult state)
    {
        botsDueAt = state.BotsInSeconds is int seconds and >= 0 ? Time.TotalTimeExact + Math.Min(seconds, MAX_BOTS_WAIT) : double.NaN;
        ShowCountdown();
    }

    // A figure beyond any sensible queue wait (a hostile or broken reply) is shown as this much at most.
    private const int MAX_BOTS_WAIT = 3600;

    public override void Update()
    {
        if (subMenu == SubMenu.QuickGameLobby && !startingGame) ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (txtBotsCountdown is null) return;
        bool show = subMenu == SubMenu.QuickGameLobby && !startingGame;
        txtBotsCountdown.GameObject.SetActive(show);
        if (!show) return;
        string text = BotsText(double.IsNaN(botsDueAt) ? null : botsDueAt - Time.TotalTimeExact);
        if (txtBotsCountdown.Content != text) txtBotsCountdown.Content = text;
    }
}
