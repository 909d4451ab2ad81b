/*
 * Connects the menu controller to its screens and moves between them. FindScreens fills the screen
 * fields by object name and Subscribe attaches or detaches the handlers, so the look-up has to
 * come first: a field that is still null is passed over. Handlers that change the screen call
 * HideScreens before they show the next one. Going on without an account saves a flag that logging
 * out deletes, while resuming a match and choosing an avatar go through the network client.
 */
using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Menu;

/// <summary>The controller's look-up of its screens and its subscriptions to their events.</summary>
public sealed partial class MenuUIManager
{
    /// <summary>
    /// Screens are matched by exact object name, so a renamed scene object is no longer found and
    /// its events are not hooked up.
    /// </summary>
    private void FindScreens()
    {
        // Boxes are added to a list, so without this a second look-up would list each one twice
        // and hook its event twice.
        profileBoxes.Clear();
        foreach (var go in GameObject.SelfAndDescendants())
        {
            if (go == GameObject) continue;
            switch (go.Name)
            {
                case "screenIntro": screenIntro = go.GetComponent<ScreenIntro>(); break;
                case "screenMenu": screenMenu = go.GetComponent<ScreenMenu>(); break;
                case "screenPlay": screenPlay = go.GetComponent<ScreenPlay>(); break;
                case "imgIntroLoader": imgIntroLoader = go.GetComponent<LoaderSpin>(); break;
                case "txtIntroLoader": txtIntroLoader = go; break;
                case "avatarSelect": avatarSelect = go.GetComponent<AvatarSelector>(); break;
                case "screenBoardsPawns": screenBoardsPawns = go.GetComponent<ScreenBoardsPawns>(); break;
                case "screenSettings": screenSettings = go.GetComponent<ScreenSettings>(); break;
                case "screenLeaderboard": screenLeaderboard = go.GetComponent<ScreenLeaderboard>(); break;
                case "screenGoldLedger": screenGoldLedger = go.GetComponent<ScreenGoldLedger>(); break;
                case "btnGoldHistory": btnGoldHistory = go.GetComponent<RegularIcon>(); break;
                case "screenMatches": screenMatches = go.GetComponent<ScreenMatches>(); break;
                case "btnMyMatches": btnMyMatches = go.GetComponent<RegularIcon>(); break;
                default:
                    // Profile boxes are known by their component, as there may be several; an
                    // object with one of the names above is not checked for one.
                    if (go.GetComponent<ProfileBox>() is { } box) profileBoxes.Add(box);
                    break;
            }
        }
    }

    /// <summary>
    /// Each += has its -= with the same method, so Subscribe(false) undoes one Subscribe(true). Two
    /// calls with true would run each handler twice per event, and a new event has to go into both
    /// branches.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (screenIntro is not null)
        {
            if (on) screenIntro.accountCreated += OnAccountCreated; else screenIntro.accountCreated -= OnAccountCreated;
        }
        if (screenMenu is not null)
        {
            if (on)
            {
                screenMenu.requestSignUp += OpenSignUp;
                screenMenu.playGame += OnPlayGame;
                screenMenu.playOffline += OnPlayOffline;
                screenMenu.openBP += OpenShop;
                screenMenu.openSettings += OpenSettings;
                screenMenu.openLeaderboard += OpenLeaderboard;
                screenMenu.startTutorial += LoadTutorial;
            }
            else
            {
                screenMenu.requestSignUp -= OpenSignUp;
                screenMenu.playGame -= OnPlayGame;
                screenMenu.playOffline -= OnPlayOffline;
                screenMenu.openBP -= OpenShop;
                screenMenu.openSettings -= OpenSettings;
                screenMenu.openLeaderboard -= OpenLeaderboard;
                screenMenu.startTutorial -= LoadTutorial;
            }
        }
        if (screenPlay is not null)
        {
            if (on) { screenPlay.loadBoard += LoadScene; screenPlay.loadPassAndPlay += LoadPassAndPlay; screenPlay.cancelPlay += BackToMenu; screenPlay.watchMatch += LoadWatch; }
            else { screenPlay.loadBoard -= LoadScene; screenPlay.loadPassAndPlay -= LoadPassAndPlay; screenPlay.cancelPlay -= BackToMenu; screenPlay.watchMatch -= LoadWatch; }
        }
        if (screenLeaderboard is not null)
        {
            if (on) screenLeaderboard.goBack += BackToMenu; else screenLeaderboard.goBack -= BackToMenu;
        }
        if (screenGoldLedger is not null)
        {
            if (on) screenGoldLedger.goBack += BackToMenu; else screenGoldLedger.goBack -= BackToMenu;
        }
        if (screenMatches is not null)
        {
            if (on) { screenMatches.goBack += BackToMenu; screenMatches.watchReplay += LoadReplay; screenMatches.watchRunning += LoadWatch; }
            else { screenMatches.goBack -= BackToMenu; screenMatches.watchReplay -= LoadReplay; screenMatches.watchRunning -= LoadWatch; }
        }
        if (btnMyMatches is not null)
        {
            if (on) btnMyMatches.clicked += OpenMatches; else btnMyMatches.clicked -= OpenMatches;
        }
        if (btnGoldHistory is not null)
        {
            if (on) btnGoldHistory.clicked += OpenGoldLedger; else btnGoldHistory.clicked -= OpenGoldLedger;
        }
        if (avatarSelect is not null)
        {
            if (on) avatarSelect.selectedAvatar += SendAvatar; else avatarSelect.selectedAvatar -= SendAvatar;
        }
        if (screenBoardsPawns is not null)
        {
            if (on) screenBoardsPawns.goBack += BackToMenu; else screenBoardsPawns.goBack -= BackToMenu;
        }
        if (screenSettings is not null)
        {
            if (on) { screenSettings.goBack += BackToMenu; screenSettings.loggedOut += OnLoggedOut; }
            else { screenSettings.goBack -= BackToMenu; screenSettings.loggedOut -= OnLoggedOut; }
        }
        foreach (var box in profileBoxes)
        {
            if (on) box.requestAvaChange += OpenAvatarPicker; else box.requestAvaChange -= OpenAvatarPicker;
        }
    }

    private void OnAccountCreated(bool online)
    {
        if (online)
        {
            network?.Authenticate();
        }
        else
        {
            // Saved at once, so the choice to go on without an account is kept until OnLoggedOut
            // deletes the key.
            World.Settings.SetInt(SET_OFFLINE_KEY, 1);
            World.Settings.Save();
        }
        HideScreens();
        InitMenu();
    }

    // Logged out: the game no longer goes on without an account by itself, and the welcome screen opens.
    private void OnLoggedOut()
    {
        World.Settings.DeleteKey(SET_OFFLINE_KEY);
        World.Settings.Save();
        HideScreens();
        screenIntro?.ShowWelcome();
    }

    private void OpenSignUp()
    {
        HideScreens();
        InitLogin();
    }

    /// <summary>
    /// With start true this resumes the running match on the given board; with false it opens the
    /// play screen and the board is not used.
    /// </summary>
    private void OnPlayGame(bool start, int board)
    {
        if (start)
        {
            // The game server is the one of the player's record, not of the reply that named the board.
            var active = network?.PlayerInfo?.ActiveGame;
            // The ?. chain gives null for a missing client, player record, active game or address,
            // so one test covers them all. Past it network cannot be null, which network! below
            // relies on. On refusal the screens are not hidden, and the menu is told through
            // ResumeRefused.
            if (active?.GSAddress is null || !NetworkLogic.IsPort(active.GSPort))
            {
                Log.Write("cannot resume: the running match names no game server");
                screenMenu?.ResumeRefused();
                return;
            }
            // The server has to be set before the match is loaded, so that the resumed match uses
            // this one.
            network!.SetGSCredentials(active.GSAddress, active.GSPort);
            LoadMatch(board, tutorial: false, resumed: true);
            return;
        }
        HideScreens();
        screenPlay?.Show();
    }

    /// <summary>
    /// Opens the same play screen as OnPlayGame, then sends it straight on to offline play.
    /// </summary>
    private void OnPlayOffline()
    {
        HideScreens();
        screenPlay?.Show();
        screenPlay?.PlayOffline();
    }

    private void OpenShop()
    {
        HideScreens();
        screenBoardsPawns?.Show();
    }

    private void OpenSettings()
    {
        HideScreens();
        screenSettings?.Show();
    }

    private void OpenLeaderboard()
    {
        HideScreens();
        screenLeaderboard?.Show();
    }

    private void OpenGoldLedger()
    {
        HideScreens();
        screenGoldLedger?.Show();
    }

    private void OpenMatches()
    {
        HideScreens();
        screenMatches?.Show();
    }

    /// <summary>
    /// The common way back: goBack events, a cancelled play and the back key lead here, and
    /// InitMenu runs again each time.
    /// </summary>
    private void BackToMenu()
    {
        HideScreens();
        InitMenu();
    }

    /// <summary>
    /// Only sends the index, as culture-independent digits; the picker is not closed and no picture
    /// is changed here. Without a network client nothing is sent.
    /// </summary>
    private void SendAvatar(int idx) =>
        network?.SendToServer(new ParsedMessage(MessageType.SetAvatar, idx.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// HideScreens is left out on purpose of the overlay: the screen that asked stays beneath the
    /// picker and is there again when it closes.
    /// </summary>
    private void OpenAvatarPicker() => avatarSelect?.GameObject.SetActive(true);
}
