using System.Collections;
using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Telemetry;

namespace Thornvale.Game.Menu;

/// <summary>
/// The boards and pawns shop: a picker for each with the entry's price and unlock button, or a note that the player
/// owns it. Prices are asked of the social server every few seconds until they arrive; a purchase's reply carries the
/// player's whole record, which replaces the connection manager's.
/// </summary>
public sealed partial class ScreenBoardsPawns : Component
{
    public const float FETCH_RETRY = 5f;
    public const string NO_CONNECTION = "The game server cannot be reached right now.";
    public const string NO_PROFILE = "Create profile to use.";
    public const string BOUGHT_EVENT = "bought_item";
    public const float UNUSABLE_ALPHA = 0.5f;
    public const string BUY_YES = "UNLOCK";
    public const string EARN_GENERAL = "Earn gold in online matches: every match you play to its end pays, a win pays most.";

    public bool hasInit;
    public RegularIcon? btnBPBack;
    public Text? txtBPTotal;
    public Text? txtBPNoConnection;
    public CanvasGroup? allContent;
    public SelectableBox? boardSelect;
    public SelectableBox? pawnSelect;
    public UnlockBox? unlockBoards;
    public UnlockBox? unlockPawns;
    public GameObject? txtBoardOwned;
    public GameObject? txtPawnOwned;
    public GameObject? imgBPLoader;
    public Routine? fetchDataRoutine;
    public NetworkLogic? network;
    public PricesVM? prices;
    public Text? txtBPHowToEarn;
    public ConfirmDialog? imgShopConfirm;

    // The entry the open question is about: a board or a pawn, and which one.
    private (bool IsBoard, int Id)? asked;

    // The purchase asked for and not yet bought, with the id that makes asking again for it a retry.
    private (string Item, string Id)? pendingPurchase;

    public event Action? goBack;

    private bool Usable => network is { IsConnected: true, PlayerAuthenticated: true };

    public override void Start() => Init();

    public override void OnDestroy() => hooks.Clear();

    public void Show()
    {
        Init();
        GameObject.SetActive(true);
        boardSelect?.ResetIndex();
        pawnSelect?.ResetIndex();
        foreach (var box in new[] { unlockBoards, unlockPawns })
        {
            box?.GameObject.SetActive(false);
            box?.DoneLoading();
        }
        if (Usable)
        {
            Log.Detail("showing loader");
            FetchData();
        }
        UpdateSelected();
    }

    public void UpdateForConnection(bool connected, bool isAuthenticated)
    {
        bool usable = connected && isAuthenticated;
        txtBPTotal?.GameObject.Parent?.SetActive(usable);
        if (txtBPNoConnection is not null)
        {
            txtBPNoConnection.GameObject.SetActive(!usable);
            txtBPNoConnection.Content = isAuthenticated ? NO_CONNECTION : NO_PROFILE;
        }
        txtBPHowToEarn?.GameObject.SetActive(usable);
        if (allContent is not null) allContent.Alpha = usable ? 1f : UNUSABLE_ALPHA;
        unlockBoards?.DoneLoading();
        unlockPawns?.DoneLoading();
        if (usable && GameObject.ActiveInHierarchy) FetchData();
    }

    /// <summary>Shows, for the entry on each picker, that the player owns it or what it costs.</summary>
    public void UpdateSelected()
    {
        if (network?.PlayerInfo is not { } info) return;
        ShowEntry(boardSelect, info.UnlockedBoards, txtBoardOwned, unlockBoards, prices?.BoardPrices, info.Gold);
        ShowEntry(pawnSelect, info.UnlockedPawns, txtPawnOwned, unlockPawns, prices?.PawnPrices, info.Gold);
        if (Usable && txtBPTotal is not null) txtBPTotal.Content = UnlockBox.Format(info.Gold);
    }

    private static void ShowEntry(SelectableBox? picker, List<int>? owned, GameObject? ownedText, UnlockBox? box, int[]? priceList, int gold)
    {
        if (picker is null) return;
        int id = picker.GetSelectedIndex();
        bool isOwned = owned?.Contains(id) ?? false;
        ownedText?.SetActive(isOwned);
        box?.GameObject.SetActive(!isOwned);
        if (isOwned || box is null) return;
        // Until a price is known, or for an entry the server lists no price for, the entry cannot be bought.
        if (priceList is not null && id >= 0 && id < priceList.Length && priceList[id] >= 0) box.SetData(priceList[id], gold);
        else box.ShowUnpriced();
    }

    /// <summary>Asks for the prices, hiding the content until they arrive, and asks again every few seconds.</summary>
    public void FetchData()
    {
        StopRoutine(fetchDataRoutine);
        fetchDataRoutine = null;
        allContent?.GameObject.SetActive(false);
        imgBPLoader?.SetActive(true);
        network?.SendToServer(new ParsedMessage(MessageType.GetPrices, string.Empty));
        if (GameObject.ActiveInHierarchy) fetchDataRoutine = StartRoutine(FetchDataAgain());
    }

    private IEnumerator FetchDataAgain()
    {
        yield return new WaitForSeconds(FETCH_RETRY);
        FetchData();
    }

    /// <summary>A message from the social server; kinds other than this screen's are ignored.</summary>
    public void HandleMessage(ParsedMessage msg)
    {
        if (msg.Type == MessageType.GetPrices) OnPrices(msg.Content);
        else if (msg.Type == MessageType.BuyPawnBoard) OnBought(msg.Content);
    }

    private void OnPrices(string? content)
    {
        if (!WireJson.TryRead<PricesVM>(content, out var received) || received is null)
        {
            // An unreadable answer (logged by the reader) is no answer: the loader stays and the request goes again.
            return;
        }
        StopRoutine(fetchDataRoutine);
        fetchDataRoutine = null;
        allContent?.GameObject.SetActive(true);
        imgBPLoader?.SetActive(false);
        prices = received;
        if (txtBPHowToEarn is not null) txtBPHowToEarn.Content = HowToEarn(received);
    }

    private void OnBought(string? content)
    {
        if (!WireJson.TryRead<BuyPawnBoardVM>(content, out var reply) || reply is null)
        {
            // The buttons are given back either way: a reply came, so no purchase is under way any more.
            unlockBoards?.DoneLoading();
            unlockPawns?.DoneLoading();
            return;
        }
        (reply.IsBoard ? unlockBoards : unlockPawns)?.DoneLoading();
        // A refusal leaves nothing behind on the server, so asking again for the item may keep its id: if the
        // refusal only meant "not known whether it went through", the retry is then answered as done.
        if (!reply.OK) return;
        pendingPurchase = null;
        if (reply.PlayerInfo is not { } info)
        {
            Log.Write("a purchase reply carried no player record");
            return;
        }
        SoundHolder.Of(World)?.PlayUnlock();
        if (network is not null) network.PlayerInfo = info;
        UpdateSelected();
        Analytics.LogEvent(World, BOUGHT_EVENT, reply.IsBoard ? "board" : "pawn", 1);
    }

    // A purchase spends gold for good, so the player is told what it costs and what is left, and asked first.
    private void AskToBuy(bool isBoard, SelectableBox? picker)
    {
        if (picker is null) return;
        int id = picker.GetSelectedIndex();
        if (imgShopConfirm is null)
        {
            Buy(isBoard, id);
            return;
        }
        asked = (isBoard, id);
        string name = picker.titles is { } titles && id >= 0 && id < titles.Length ? titles[id] : (isBoard ? "this board" : "this pawn");
        int price = PriceOf(isBoard, id);
        int gold = network?.PlayerInfo?.Gold ?? 0;
        imgShopConfirm.Ask(ConfirmationType.Purchase, BuyTitle(isBoard, name), BuyBody(price, gold), BUY_YES);
    }

    public static string BuyTitle(bool isBoard, string name) => "Unlock " + name + (isBoard ? " board?" : "?");

    public static string BuyBody(int price, int gold) =>
        "This spends " + UnlockBox.Format(price) + " of your " + UnlockBox.Format(gold) + " gold; " + UnlockBox.Format(Math.Max(0, gold - price)) + " are left.";

    private int PriceOf(bool isBoard, int id) =>
        (isBoard ? prices?.BoardPrices : prices?.PawnPrices) is { } list && id >= 0 && id < list.Length ? list[id] : 0;

    private void OnBuyConfirmed(bool yes, ConfirmationType type)
    {
        if (type != ConfirmationType.Purchase || asked is not { } entry) return;
        asked = null;
        imgShopConfirm?.Hide();
        if (yes) Buy(entry.IsBoard, entry.Id);
        else (entry.IsBoard ? unlockBoards : unlockPawns)?.DoneLoading();
    }

    /// <summary>The back key: closes the purchase question if one is open; true when it did.</summary>
    public bool CloseQuestion()
    {
        if (imgShopConfirm is not { Showing: true }) return false;
        OnBuyConfirmed(false, ConfirmationType.Purchase);
        imgShopConfirm.Hide();
        return true;
    }

    private void Buy(bool isBoard, int id)
    {
        string item = (isBoard ? "True" : "False") + "-" + id.ToString(CultureInfo.InvariantCulture);
        // The same item asked for again before it was bought is the same purchase: if it went through, the server answers it as done.
        if (pendingPurchase is not { } pending || pending.Item != item) pendingPurchase = pending = (item, Guid.NewGuid().ToString("N"));
        network?.SendToServer(new ParsedMessage(MessageType.BuyPawnBoard, item + "-" + pending.Id));
    }

    /// <summary>How gold is earned, with the server's own figures when it sends them.</summary>
    public static string HowToEarn(PricesVM? prices)
    {
        if (prices is not { Win: > 0 } p) return EARN_GENERAL;
        string houses = p.PerHouse > 0 ? ", +" + p.PerHouse + " for each house you hold at the end" : "";
        string fee = p.QuickGamePrice > 0 ? " A quick game costs " + p.QuickGamePrice + "." : "";
        return "Earn gold online: " + p.Win + " for a win, " + p.Play + " for a match played to its end" + houses + "." + fee;
    }

    private void Back() => goBack?.Invoke();
}
