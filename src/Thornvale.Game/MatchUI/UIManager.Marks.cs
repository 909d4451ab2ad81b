using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;

namespace Thornvale.Game.MatchUI;

/// <summary>The team marks beside the colours: on the turn banner, on each chip of the turn strip and on the end
/// screen's winner, so that every team can be told apart without its colour.</summary>
public sealed partial class UIManager
{
    /// <summary>The name of the mark under each turn chip (it must not begin with "imgTurn", which names the chips).</summary>
    public const string TURN_MARK = "imgChipMark";

    public Image? imgBannerMark;
    public Image? imgWinnerMark;

    /// <summary>The mark of each chip of <see cref="turnImages"/>, in the same order (null where a chip has none).</summary>
    public List<Image?> turnMarks = [];

    private void FindMarks(GameObject root)
    {
        imgBannerMark = root.FindDescendant<Image>("imgBannerMark");
        imgWinnerMark = root.FindDescendant<Image>("imgWinnerMark");
        turnMarks = turnImages.Select(chip => chip.GameObject.FindDescendant<Image>(TURN_MARK)).ToList();
    }

    private static void ShowMark(Image? mark, Teams team)
    {
        if (mark is null) return;
        mark.Sprite = TeamMarks.ImageOf(team);
        mark.GameObject.SetActive(mark.Sprite is not null);
    }

    private static void HideMark(Image? mark) => mark?.GameObject.SetActive(false);

    // The feed's mark goes inside the line's colour, before the name or the status text.
    private static string MarkPrefix(Teams team) => TeamMarks.GlyphOf(team) is { Length: > 0 } g ? g + " " : "";
}
