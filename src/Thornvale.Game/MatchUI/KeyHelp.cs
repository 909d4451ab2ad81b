namespace Thornvale.Game.MatchUI;

/// <summary>The keys the game answers to, as the help lists them.</summary>
public static class KeyHelp
{
    public const string TITLE = "Keys:";

    public static readonly IReadOnlyList<(string Keys, string Does)> KEYS =
    [
        ("Space, Enter", "roll the die when it is offered"),
        ("Arrow keys", "move the highlight over the squares the roll marks, or the enemies a fight offers"),
        ("Enter", "pick the highlighted square, or attack the highlighted enemy"),
        ("S", "sleep instead of moving"),
        ("Tab, Shift+Tab", "move the focus ring over a screen's or a dialog's buttons"),
        ("Enter, Space", "press the button the focus ring is on"),
        ("Up, Down", "scroll a list (on the menu's screens)"),
        ("Esc", "back, or close the dialog on top"),
    ];

    /// <summary>The list as text lines: a title, then one key a line with its keys padded to one column.</summary>
    public static IEnumerable<string> Lines()
    {
        int width = KEYS.Max(k => k.Keys.Length);
        yield return TITLE;
        foreach (var (keys, does) in KEYS) yield return $"  {keys.PadRight(width)}  {does}";
    }
}
