/*
 * Keeps the main menu in step with the connection and the sign-in, and turns button presses into
 * events for whoever owns the screen. Start wires the buttons and the network, while Show may come
 * earlier and only refreshes what is seen. UpdateForConnection redraws the texts, the play
 * button's label and the profile box from the connection state and the kept player record.
 * Resuming a match takes a round trip: PlayOnline asks the server, and OnMessage either raises
 * playGame or forgets the match.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>The main menu: play online (or resume a running match), play offline, the shop, settings, rankings,
/// quit, and on first use the tutorial prompt.</summary>
public sealed partial class ScreenMenu : Component
{
    /// <summary>
    /// Holds 0 until the prompt is answered; starting and skipping both store 1.
    /// </summary>
    public const string TUTORIAL_DONE_KEY = "tutorial_done";
    public const string TITLE_ONLINE = "Play online";
    public const string TITLE_OFFLINE = "You are offline";
    public const string DESCRIPTION_ONLINE = "Play against other players to earn gold and climb the leaderboard.";
    public const string DESCRIPTION_OFFLINE = "The game server cannot be reached right now. The game keeps trying; meanwhile you can play offline.";
    public const string LABEL_CREATE_PROFILE = "CREATE PROFILE";
    public const string LABEL_PLAY_ONLINE = "PLAY ONLINE";
    public const string LABEL_RESUME = "RESUME GAME";
    public const string PROMPT_FIRST_TITLE = "New to Thornvale?";
    public const string PROMPT_AGAIN_TITLE = "Play the tutorial?";
    public const string SKIP_FIRST_LABEL = "SKIP";
    public const string SKIP_AGAIN_LABEL = "NOT NOW";

    public Text? txtPlayOnlineTitle;
    public Text? txtPlayOnlineDescription;
    public RegularIcon? btnPlayOnline;
    public RegularIcon? btnPlayOffline;
    public RegularIcon? btnAccount;
    public RegularIcon? btnSettings;
    public RegularIcon? btnQuit;
    public ProfileBox? profileBox;
    public RegularIcon? btnRankings;
    public GameObject? imgRunTutorial;
    public RegularIcon? btnStartTutorial;
    public RegularIcon? btnSkipTutorial;
    public RegularIcon? btnTutorial;
    public GameObject? txtTStarting;
    public GameObject? txtGameResuming;
    public NetworkLogic? network;
    public bool hasPreInit;
    /// <summary>
    /// Lets Show leave the first tutorial prompt to Start, which has yet to set up the prompt's
    /// parts.
    /// </summary>
    private bool hasStarted;

    public event Action? requestSignUp;
    /// <summary>
    /// Carries whether a running match is resumed, and its board: (false, 0) for a new game, (true,
    /// match.Board) for a resume.
    /// </summary>
    public event Action<bool, int>? playGame;
    public event Action? playOffline;
    public event Action? openBP;
    public event Action? openSettings;
    public event Action? openLeaderboard;
    public event Action? startTutorial;

    private bool Connected => network?.IsConnected ?? false;

    private bool Authenticated => network?.PlayerAuthenticated ?? false;

    public override void Start()
    {
        if (!hasPreInit) Init();
        On(btnQuit, () => World.Quit());
        On(btnPlayOffline, () => playOffline?.Invoke());
        On(btnPlayOnline, PlayOnline);
        On(btnAccount, () => openBP?.Invoke());
        On(btnSettings, () => openSettings?.Invoke());
        On(btnRankings, OpenRankings);
        On(btnStartTutorial, StartTutorial);
        On(btnSkipTutorial, SkipTutorial);
        On(btnTutorial, OfferTutorial);

        if (network is { } link)
        {
            Listen(() => link.connectionChanged += UpdateForConnection, () => link.connectionChanged -= UpdateForConnection);
            Listen(() => link.receivedMessage += OnMessage, () => link.receivedMessage -= OnMessage);
        }

        hasStarted = true;
        txtGameResuming?.SetActive(false);
        txtTStarting?.SetActive(false);
        ShowPromptIfNew();
        // The event reports only changes from here on, so the present state is drawn once by hand.
        UpdateForConnection(Connected, Authenticated);
    }

    // The first visit on this computer offers the tutorial; the flag is this computer's, not the account's, so a
    // player who logs in on another computer is offered it there too.
    private void ShowPromptIfNew()
    {
        bool first = World.Settings.GetInt(TUTORIAL_DONE_KEY, 0) == 0;
        if (first) SetPromptTexts(PROMPT_FIRST_TITLE, SKIP_FIRST_LABEL);
        imgRunTutorial?.SetActive(first);
    }

    /// <summary>The main menu's tutorial button: the prompt again, for a player who skipped it or wants a reminder.</summary>
    public void OfferTutorial()
    {
        SetPromptTexts(PROMPT_AGAIN_TITLE, SKIP_AGAIN_LABEL);
        txtTStarting?.SetActive(false);
        // StartTutorial hides both buttons and shows the starting text; that is undone here so the
        // prompt can be used again.
        btnStartTutorial?.GameObject.SetActive(true);
        btnSkipTutorial?.GameObject.SetActive(true);
        imgRunTutorial?.SetActive(true);
    }

    private void SetPromptTexts(string title, string skip)
    {
        if (imgRunTutorial?.FindDescendant<Text>("txtTutorialTitle") is { } t) t.Content = title;
        if (btnSkipTutorial?.Label is { } label) label.Content = skip;
    }

    /// <summary>The back key on the main menu: closes the tutorial prompt; true when it did.</summary>
    public bool ClosePrompt()
    {
        // Once the starting text shows, the tutorial is on its way and the prompt can no longer be
        // closed.
        if (imgRunTutorial is not { ActiveSelf: true } || txtTStarting is { ActiveSelf: true }) return false;
        // Closing counts as skipping: the flag is stored, so the next Show does not bring the
        // prompt back.
        SkipTutorial();
        return true;
    }

    public override void OnDestroy()
    {
        buttons.Clear();
    }

    public void Show()
    {
        if (!hasPreInit) Init();
        GameObject.SetActive(true);
        if (hasStarted) ShowPromptIfNew();
        UpdateForConnection(Connected, Authenticated);
    }

    /// <summary>
    /// Handles connectionChanged and is also called directly after local changes, such as a
    /// forgotten match.
    /// </summary>
    public void UpdateForConnection(bool connected, bool isAuthenticated)
    {
        if (!hasPreInit) Init();
        if (txtPlayOnlineTitle is not null) txtPlayOnlineTitle.Content = connected ? TITLE_ONLINE : TITLE_OFFLINE;
        if (txtPlayOnlineDescription is not null) txtPlayOnlineDescription.Content = connected ? DESCRIPTION_ONLINE : DESCRIPTION_OFFLINE;

        var label = btnPlayOnline?.Label;
        if (label is not null)
        {
            // Connected without a sign-in gives CREATE PROFILE, connected and signed in gives PLAY
            // ONLINE, or RESUME GAME with an active match. Offline gives PLAY ONLINE, though
            // PlayOnline then does nothing.
            label.Content = connected && !isAuthenticated ? LABEL_CREATE_PROFILE : LABEL_PLAY_ONLINE;
            if (connected && isAuthenticated && network?.PlayerInfo?.ActiveGame is not null) label.Content = LABEL_RESUME;
        }

        bool signedIn = connected && isAuthenticated;
        profileBox?.GameObject.SetActive(signedIn);
        // The description and the profile box take turns: signing in shows the box and hides the
        // text.
        txtPlayOnlineDescription?.GameObject.SetActive(!signedIn);
        if (isAuthenticated && network?.PlayerInfo is { } info) profileBox?.SetPlayerData(info, AvatarSelector.PictureOf(info.AvaIdx));
    }

    /// <summary>Shows the kept player record again after an avatar change.</summary>
    public void AvatarChanged()
    {
        // The picture comes from the kept record, so the new AvaIdx must be stored there before
        // this call.
        if (network?.PlayerInfo is { } info) profileBox?.SetPlayerData(info, AvatarSelector.PictureOf(info.AvaIdx));
    }

    private void PlayOnline()
    {
        if (!Connected) return;
        if (!Authenticated)
        {
            requestSignUp?.Invoke();
            return;
        }

        if (network?.PlayerInfo?.ActiveGame is null)
        {
            playGame?.Invoke(false, 0);
            return;
        }

        // The kept record may be out of date, so the server is asked whether the match still runs;
        // OnMessage takes the answer.
        network.SendToServer(new ParsedMessage(MessageType.CheckExistingGame, string.Empty));
    }

    private void OpenRankings()
    {
        if (Connected && Authenticated) openLeaderboard?.Invoke();
    }

    // The answer to the running-match question: resume it, or forget it and play as usual.
    private void OnMessage(ParsedMessage msg)
    {
        // The play screen sends the same question, so an answer counts here only while this menu
        // is showing.
        if (msg.Type != MessageType.CheckExistingGame || !GameObject.ActiveInHierarchy) return;
        // A blank answer is read as JSON null, meaning no running match; an unreadable one changes
        // nothing.
        if (!WireJson.TryRead<ActiveMatchVM>(string.IsNullOrWhiteSpace(msg.Content) ? "null" : msg.Content, out var match)) return;
        if (match is not null)
        {
            // Hidden so that nothing else is started during the resume; ResumeRefused brings them
            // back.
            btnPlayOnline?.GameObject.SetActive(false);
            btnRankings?.GameObject.SetActive(false);
            txtGameResuming?.SetActive(true);
            playGame?.Invoke(true, match.Board);
            return;
        }

        // Must come before the redraw: with ActiveGame gone the label turns from RESUME GAME to
        // PLAY ONLINE, and the next press starts a new game.
        if (network?.PlayerInfo is { } info) info.ActiveGame = null;
        btnPlayOnline?.DoneLoading();
        UpdateForConnection(Connected, Authenticated);
    }

    /// <summary>A resume that cannot go ahead (no game server to go to): the menu comes back as it was.</summary>
    public void ResumeRefused()
    {
        btnPlayOnline?.GameObject.SetActive(true);
        btnRankings?.GameObject.SetActive(true);
        txtGameResuming?.SetActive(false);
        // ActiveGame was kept during the resume, so a player still signed in sees RESUME GAME and
        // can try again.
        UpdateForConnection(Connected, Authenticated);
    }

    private void StartTutorial()
    {
        // Stored before the tutorial starts, so leaving it halfway does not bring back the
        // first-visit prompt.
        World.Settings.SetInt(TUTORIAL_DONE_KEY, 1);
        World.Settings.Save();
        txtTStarting?.SetActive(true);
        btnStartTutorial?.GameObject.SetActive(false);
        btnSkipTutorial?.GameObject.SetActive(false);
        startTutorial?.Invoke();
    }

    private void SkipTutorial()
    {
        World.Settings.SetInt(TUTORIAL_DONE_KEY, 1);
        World.Settings.Save();
        imgRunTutorial?.SetActive(false);
    }
}
