using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>One of the player's last matches: the board and when, who played, who won, and "Watch" while its
/// record is kept.</summary>
public sealed class RowMatch : Component
{
    public Text? txtMatchBoard;
    public Text? txtMatchWhen;
    public Text? txtMatchTeams;
    public Text? txtMatchWinner;
    public RegularIcon? btnWatch;
    public bool hasInit;

    /// <summary>The listed match's id (32 hex digits), once set.</summary>
    public string? MatchId { get; private set; }

    public event Action<RowMatch>? watch;

    private readonly ButtonHooks hooks = new();

    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        txtMatchBoard = GameObject.FindDescendant<Text>("txtMatchBoard");
        txtMatchWhen = GameObject.FindDescendant<Text>("txtMatchWhen");
        txtMatchTeams = GameObject.FindDescendant<Text>("txtMatchTeams");
        txtMatchWinner = GameObject.FindDescendant<Text>("txtMatchWinner");
        btnWatch = GameObject.FindDescendant<RegularIcon>("btnWatch");
        hooks.On(btnWatch, () => watch?.Invoke(this));
    }

    public override void OnDestroy() => hooks.Clear();

    public void SetData(MatchHistoryRowVM row, TimeZoneInfo? zone = null)
    {
        Init();
        MatchId = row.Id is { Length: 32 } id && id.All(char.IsAsciiHexDigit) ? id : null;
        // Every text here comes from the server: none of it is read as markup.
        Set(txtMatchBoard, MatchHistoryTexts.Board(row.Board));
        Set(txtMatchWhen, GoldLedgerTexts.When(row.At, zone));
        Set(txtMatchTeams, MatchHistoryTexts.Seats(row));
        Set(txtMatchWinner, MatchHistoryTexts.Winner(row));
        btnWatch?.GameObject.SetActive(row.Watchable && MatchId is not null);
    }

    private static void Set(Text? text, string content)
    {
        if (text is null) return;
        text.RichText = false;
        text.Content = content;
    }
}
