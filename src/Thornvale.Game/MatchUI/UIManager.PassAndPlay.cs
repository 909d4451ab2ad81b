using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.MatchUI;

/// <summary>Pass and play: on each person's turn (and for their fight's defence roll) a card over the board names
/// them in their team's colour until they roll.</summary>
public sealed partial class UIManager
{
    public Image? imgPassTurn;
    public Text? txtPassTurn;

    private void ShowPassTurn(PlayerPawnTeam data)
    {
        if (imgPassTurn is null || Match is not { PassAndPlay: true })
            return;
        if (!IsPerson(data) || endUI is { ActiveSelf: true })
        {
            HidePassTurn();
            return;
        }

        if (txtPassTurn is not null) txtPassTurn.Content = YourTurn(data.Name);
        imgPassTurn.BorderColor = InteractionsHelper.GetPlayerColorByIndex(data.Team).WithAlpha(1f);
        imgPassTurn.GameObject.SetActive(true);
    }

    private void HidePassTurn() => imgPassTurn?.GameObject.SetActive(false);
}
