/*
 * Sets up the shop screen once: Init finds the widgets by object name, ties their events to the
 * screen's handlers and finishes by applying the network's present state. A press on an unlock box
 * then goes through BuyBoard or BuyPawn to AskToBuy, and the dialog's confirmation goes to
 * OnBuyConfirmed. A widget that is not found stays null and its wiring is skipped.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Menu;

/// <summary>The shop's look-up and wiring.</summary>
public sealed partial class ScreenBoardsPawns
{
    private readonly ButtonHooks hooks = new();

    public void Init()
    {
        // A second pass would subscribe the handlers again, so one press would run them twice.
        if (hasInit) return;
        hasInit = true;
        btnBPBack = GameObject.FindDescendant<RegularIcon>("btnBPBack");
        txtBPTotal = GameObject.FindDescendant<Text>("txtBPTotal");
        txtBPNoConnection = GameObject.FindDescendant<Text>("txtBPNoConnection");
        allContent = GameObject.FindDescendant<CanvasGroup>("allContent");
        boardSelect = GameObject.FindDescendant<SelectableBox>("boardSelect");
        pawnSelect = GameObject.FindDescendant<SelectableBox>("pawnSelect");
        unlockBoards = GameObject.FindDescendant<UnlockBox>("unlockBoards");
        unlockPawns = GameObject.FindDescendant<UnlockBox>("unlockPawns");
        txtBoardOwned = GameObject.FindDescendant("txtBoardOwned");
        txtPawnOwned = GameObject.FindDescendant("txtPawnOwned");
        imgBPLoader = GameObject.FindDescendant("imgBPLoader");
        txtBPHowToEarn = GameObject.FindDescendant<Text>("txtBPHowToEarn");
        imgShopConfirm = GameObject.FindDescendant<ConfirmDialog>("imgShopConfirm");
        if (imgShopConfirm is { } confirm)
        {
            // The pattern's local, not the field, is captured, so the undo action unsubscribes
            // from the very object that was subscribed to.
            Listen(() => confirm.onConfirm += OnBuyConfirmed, () => confirm.onConfirm -= OnBuyConfirmed);
            confirm.Hide();
        }

        hooks.On(btnBPBack, Back);
        if (boardSelect is { } boards) Listen(() => boards.changed += UpdateSelected, () => boards.changed -= UpdateSelected);
        if (pawnSelect is { } pawns) Listen(() => pawns.changed += UpdateSelected, () => pawns.changed -= UpdateSelected);
        if (unlockBoards is { } ub) Listen(() => ub.unlock += BuyBoard, () => ub.unlock -= BuyBoard);
        if (unlockPawns is { } up) Listen(() => up.unlock += BuyPawn, () => up.unlock -= BuyPawn);

        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
        {
            Listen(() => link.connectionChanged += UpdateForConnection, () => link.connectionChanged -= UpdateForConnection);
            Listen(() => link.receivedMessage += HandleMessage, () => link.receivedMessage -= HandleMessage);
        }

        Log.Detail("init hiding loader");
        allContent?.GameObject.SetActive(true);
        imgBPLoader?.SetActive(false);
        // The event reports only changes after subscribing, so a connection made earlier is read
        // here; with no NetworkLogic both values are false.
        UpdateForConnection(network?.IsConnected ?? false, network?.PlayerAuthenticated ?? false);
    }

    /// <summary>
    /// The flag tells AskToBuy which kind is bought, true for a board and false for a pawn, and
    /// must match the picker passed.
    /// </summary>
    private void BuyBoard() => AskToBuy(true, boardSelect);

    private void BuyPawn() => AskToBuy(false, pawnSelect);
}
