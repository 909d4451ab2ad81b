using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>A dark panel behind the status feed that grows with its lines and disappears when the feed is empty,
/// so coloured lines stay readable over the board.</summary>
public sealed class FeedBackdrop : Component
{
    // Average glyph width of the interface font, as a share of its size.
    public const float GLYPH_WIDTH = 0.52f;
    public const float PADDING = 28f;

    public Text? feed;

    private string shownFor = "\0";

    public override void LateUpdate()
    {
        var image = GetComponent<Image>();
        var rt = GetComponent<RectTransform>();
        if (feed is null || image is null || rt is null) return;
        string content = feed.Content;
        if (content == shownFor) return;
        shownFor = content;
        int lines = CountLines(content, feed.RectTransform.SizeDelta.X, feed.FontSize);
        image.Enabled = lines > 0;
        rt.SizeDelta = rt.SizeDelta with { Y = lines * feed.FontSize * feed.LineSpacing + 2 * PADDING };
    }

    /// <summary>Lines the feed takes, counting the ones its width wraps.</summary>
    public static int CountLines(string content, float width, float fontSize)
    {
        int perLine = Math.Max(1, (int)(width / (fontSize * GLYPH_WIDTH)));
        int lines = 0;
        foreach (var line in RichText.Strip(content).Split('\n'))
            if (line.Length > 0) lines += (line.Length + perLine - 1) / perLine;
        return lines;
    }
}
