using Thornvale.Engine;

namespace Thornvale.Game.Menu;

/// <summary>One player row of a lobby: a name and an avatar.</summary>
public sealed class TeamBar : Component
{
    public Text? txtTName;
    public Image? imgTAva;
    public bool hasInit;

    // The "seat still open" notice under the row, when the row has one.
    private GameObject? openSeat;

    public override void Start() => Init();

    private void Init()
    {
        if (hasInit) return;
        hasInit = true;
        txtTName = GameObject.FindDescendant<Text>("txtTName");
        imgTAva = GameObject.FindDescendant<Image>("imgTAva");
        openSeat = GameObject.FindDescendant("txtOpenSeat");
    }

    public void SetPlayer(string? name, Texture? avatar)
    {
        Init();
        if (txtTName is not null)
        {
            // A player's name is shown as written, never read as markup.
            txtTName.RichText = false;
            txtTName.Content = name ?? string.Empty;
            txtTName.GameObject.SetActive(true);
        }
        if (imgTAva is not null)
        {
            imgTAva.Sprite = avatar;
            imgTAva.GameObject.SetActive(true);
        }
        openSeat?.SetActive(false);
    }

    public void ClearPlayer()
    {
        Init();
        txtTName?.GameObject.SetActive(false);
        imgTAva?.GameObject.SetActive(false);
        openSeat?.SetActive(true);
    }

    public bool IsShowing => txtTName?.GameObject.ActiveSelf == true;
}
