using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.MatchUI;

/// <summary>The leave-match dialog the back key opens and a second press closes: stay closes it, leave goes straight
/// to the menu.</summary>
public sealed class LeaveBox : Component
{
    public const string MENU_SCENE = "Menu";
    public const string BODY_ONLINE = "The match goes on without you and you return to the menu.";
    public const string BODY_OFFLINE = "The match ends here and you return to the menu.";
    public const string BODY_TUTORIAL = "The tutorial ends here and you return to the menu.";

    public RegularIcon? btnLeave;
    public RegularIcon? btnStay;
    public Text? txtLeaving;

    /// <summary>What leaving does: online the match goes on (a bot takes the seat), offline it is over.</summary>
    public Text? txtLeaveBody;
    public bool hasInit;

    public override void Start() => Init();

    public void Show()
    {
        Init();
        if (txtLeaveBody is not null) txtLeaveBody.Content = Body(MatchContext.Of(World));
        GameObject.SetActive(true);
    }

    /// <summary>The back key: opens the dialog, or closes it as stay does (not once leaving has begun).</summary>
    public void Toggle()
    {
        Init();
        if (!GameObject.ActiveSelf) Show();
        else if (txtLeaving is not { GameObject.ActiveSelf: true }) Stay();
    }

    /// <summary>The dialog's text for <paramref name="match"/> (none: a HUD shown on its own, taken as offline).</summary>
    public static string Body(MatchContext? match) =>
        match is { Online: true } ? BODY_ONLINE : match is { TutorialMode: true } ? BODY_TUTORIAL : BODY_OFFLINE;

    private void Init()
    {
        if (hasInit) return;
        hasInit = true;
        btnLeave = GameObject.FindDescendant<RegularIcon>("btnLeave");
        btnStay = GameObject.FindDescendant<RegularIcon>("btnStay");
        txtLeaving = GameObject.FindDescendant<Text>("txtLeaving");
        txtLeaveBody = GameObject.FindDescendant<Text>("txtLeaveBody");
        if (btnStay is not null) btnStay.clicked += Stay;
        if (btnLeave is not null) btnLeave.clicked += Leave;
        txtLeaving?.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (btnStay is not null) btnStay.clicked -= Stay;
        if (btnLeave is not null) btnLeave.clicked -= Leave;
    }

    private void Stay() => GameObject.SetActive(false);

    // Leaving sends nothing to the game server; the menu scene takes over from here.
    private void Leave()
    {
        btnLeave?.GameObject.SetActive(false);
        btnStay?.GameObject.SetActive(false);
        txtLeaving?.GameObject.SetActive(true);
        World.LoadScene(MENU_SCENE, MatchContext.MenuOf(World));
    }
}
