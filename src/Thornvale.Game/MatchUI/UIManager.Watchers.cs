using System.Globalization;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>How many watch the match, under the turn order; hidden while nobody does.</summary>
public sealed partial class UIManager
{
    private Text? txtWatchers;

    public static string WatchersText(int count) => count.ToString(CultureInfo.InvariantCulture) + " watching";

    /// <summary>The watchers line as it stands (null before the HUD has one).</summary>
    public Text? WatchersLine => txtWatchers ??= GameObject.FindDescendant<Text>("txtWatchers");

    private void OnWatcherCount(int count)
    {
        if (WatchersLine is not { } line)
            return;
        line.Content = WatchersText(count);
        line.GameObject.SetActive(count > 0);
    }
}
