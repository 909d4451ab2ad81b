using System.Globalization;
using Thornvale.Engine;

namespace Thornvale.Game.Menu;

/// <summary>One leaderboard row: position, avatar, name and wins.</summary>
public sealed class RowRanking : Component
{
    public const int SMALL_NUMBER_SIZE = 80;
    public const int LARGE_NUMBER_SIZE = 50;

    public Image? imgAva;
    public Text? txtName;
    public Text? txtNum;
    public Text? txtWins;
    public bool hasInit;

    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        imgAva = GameObject.FindDescendant<Image>("imgAva");
        txtName = GameObject.FindDescendant<Text>("txtName");
        txtNum = GameObject.FindDescendant<Text>("txtNum");
        txtWins = GameObject.FindDescendant<Text>("txtWins");
    }

    public void SetData(int idx, int avaId, string? name, int wins)
    {
        Init();
        if (imgAva is not null)
        {
            // An avatar the table does not have shows the ring empty rather than a stretched blank.
            var picture = AvatarSelector.PictureOf(avaId);
            imgAva.Sprite = picture;
            imgAva.Enabled = picture is not null;
        }
        if (txtName is not null)
        {
            // Names are typed by players: shown as written, never read as markup.
            txtName.RichText = false;
            txtName.Content = name ?? string.Empty;
        }
        if (txtWins is not null) txtWins.Content = wins.ToString(CultureInfo.InvariantCulture) + "\nwins";
        if (txtNum is not null)
        {
            txtNum.Content = idx.ToString(CultureInfo.InvariantCulture);
            txtNum.FontSize = idx < 10 ? SMALL_NUMBER_SIZE : LARGE_NUMBER_SIZE;
        }
    }
}
