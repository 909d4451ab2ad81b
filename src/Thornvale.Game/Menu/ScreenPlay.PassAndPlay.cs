using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>Pass and play, from the offline settings: the seats' sub-menu, and its start on the board picked there.</summary>
public sealed partial class ScreenPlay
{
    public RegularIcon? btnPassAndPlay;
    public PassAndPlayBox? passAndPlayBox;

    /// <summary>Raised with the board and the seats when a pass-and-play match starts.</summary>
    public event Action<int, IReadOnlyList<PassAndPlaySeat>>? loadPassAndPlay;

    private bool TakePassAndPlay(GameObject go)
    {
        switch (go.Name)
        {
            case "btnPassAndPlay": btnPassAndPlay = go.GetComponent<RegularIcon>(); return true;
            case "boxSGPassAndPlay": passAndPlayBox = go.GetComponent<PassAndPlayBox>(); return true;
            default: return false;
        }
    }

    private void WirePassAndPlay()
    {
        On(btnPassAndPlay, OpenPassAndPlay);
        if (passAndPlayBox is { } box) Listen(() => box.start += StartPassAndPlay, () => box.start -= StartPassAndPlay);
    }

    public void OpenPassAndPlay()
    {
        btnPassAndPlay?.DoneLoading();
        if (passAndPlayBox is { } box)
        {
            box.Init();
            // Each person picks among the pawn styles the player owns; a different one each to begin with.
            for (int i = 0; i < box.pawnPickers.Length; i++)
            {
                if (box.pawnPickers[i] is not { } picker) continue;
                Offer(picker, pawnSelect?.availableIndices ?? [0]);
                var offered = picker.availableIndices ?? [0];
                picker.selectedIndex = i % Math.Max(1, offered.Count);
                // Its first activation shows the start entry: the same one.
                picker.startEntry = offered[picker.selectedIndex];
                picker.UpdateActiveSprite();
            }
        }

        MoveToSubMenu(SubMenu.PassAndPlaySettings);
    }

    private void ShowPassAndPlay(SubMenu menu)
    {
        passAndPlayBox?.GameObject.SetActive(menu == SubMenu.PassAndPlaySettings);
        btnPassAndPlay?.GameObject.SetActive(menu == SubMenu.OfflineGameSettings);
    }

    private void StartPassAndPlay(IReadOnlyList<PassAndPlaySeat> seats)
    {
        passAndPlayBox?.btnStartPassAndPlay?.GameObject.SetActive(false);
        txtSGStarting?.GameObject.SetActive(true);
        loadPassAndPlay?.Invoke(boardSelect?.GetSelectedIndex() ?? 0, seats);
    }
}
