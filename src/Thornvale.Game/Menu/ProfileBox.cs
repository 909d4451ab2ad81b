/*
 * Fills a player summary from a record handed to it and turns taps on the avatar into an event for
 * the owner. Both Start and SetPlayerData go through Init, so the fields are looked up by
 * whichever runs first.
 */
using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>The player's name, games and wins, gold and avatar; a tap on the avatar asks for the avatar picker.</summary>
public sealed class ProfileBox : Component
{
    public Text? txtProfileName;
    public Text? txtProfileInfo;
    public Text? txtProfileGold;
    public Image? imgProfileAva;
    public bool hasInit;

    private RegularIcon? avaButton;

    public event Action? requestAvaChange;

    public override void Start()
    {
        Init();
        avaButton = imgProfileAva?.GetComponent<RegularIcon>();
        // Needs the Init call above: the button is a component on the same object as the avatar
        // image.
        if (avaButton is not null) avaButton.clicked += RaiseAvaChange;
    }

    public override void OnDestroy()
    {
        if (avaButton is not null) avaButton.clicked -= RaiseAvaChange;
    }

    private void RaiseAvaChange() => requestAvaChange?.Invoke();

    private void Init()
    {
        if (hasInit) return;
        // Children are searched for once only; one missing at that moment stays null, and its part
        // of the data is skipped.
        hasInit = true;
        txtProfileName = GameObject.FindDescendant<Text>("txtProfileName");
        txtProfileInfo = GameObject.FindDescendant<Text>("txtProfileInfo");
        imgProfileAva = GameObject.FindDescendant<Image>("imgProfileAva");
        txtProfileGold = GameObject.FindDescendant<Text>("txtProfileGold");
    }

    public void SetPlayerData(PlayerInfoVM info, Texture? ava)
    {
        Init();
        if (txtProfileName is not null)
        {
            // The name comes from the server as the player typed it: shown as written, never as markup.
            txtProfileName.RichText = false;
            txtProfileName.Content = info.Name ?? string.Empty;
        }
        // With 12 games and 5 wins this reads "Games: 12 Won: 5".
        if (txtProfileInfo is not null)
            txtProfileInfo.Content = "Games: " + Decimal(info.Games) + " Won: " + Decimal(info.Wins);
        if (txtProfileGold is not null) txtProfileGold.Content = Decimal(info.Gold);
        if (imgProfileAva is not null) imgProfileAva.Sprite = ava;
    }

    /// <summary>
    /// The invariant culture keeps the text the same under every device language: 12500 gives
    /// "12500".
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
