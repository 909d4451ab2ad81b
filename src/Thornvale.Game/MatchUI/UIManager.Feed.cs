using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;

namespace Thornvale.Game.MatchUI;

/// <summary>The status and chat feed, the turn-ending countdown and the end-of-match screen.</summary>
public sealed partial class UIManager
{
    public const int COUNTDOWN_FROM = 9;
    public const float COIN_STEP = 0.025f;

    /// <summary>Most lines the feed holds; the oldest goes when a new one comes.</summary>
    public const int MAX_FEED_LINES = 30;

    // Newest first, as shown.
    private readonly List<string> feedLines = [];

    /// <summary>Puts a line on top of the feed. A chat line's text is the participant's; it is shown as plain text.</summary>
    public void AddStatusMessage(string msg, Teams team, bool isChat)
    {
        Init();
        string colour = InteractionsHelper.GetPlayerColorHexByIndex(team);
        string line = isChat
            ? "<color=" + colour + ">" + MarkPrefix(team) + ParticipantName(team) + ":</color> <color=#FFFFFF>" + PlainText.Chat(msg) + "</color>"
            : "<color=" + colour + ">" + MarkPrefix(team) + msg + "</color>";
        feedLines.Insert(0, line);
        if (feedLines.Count > MAX_FEED_LINES) feedLines.RemoveAt(feedLines.Count - 1);
        if (txtStatusMessages is not null) txtStatusMessages.Content = JoinFeed();
        StopRoutine(clearStatusRoutine);
        clearStatusRoutine = StartRoutine(ClearStatusAfterQuiet());
    }

    private string JoinFeed()
    {
        int length = 0;
        foreach (var l in feedLines) length += l.Length + 1;
        var sb = new System.Text.StringBuilder(length);
        foreach (var l in feedLines) sb.Append(l).Append('\n');
        return sb.ToString();
    }

    private IEnumerator ClearStatusAfterQuiet()
    {
        yield return new WaitForSeconds(STATUS_CLEAR_TIME);
        feedLines.Clear();
        if (txtStatusMessages is not null) txtStatusMessages.Content = "";
    }

    /// <summary>Starts the 10 s countdown before the turn ends.</summary>
    public void ShowTurnEnding()
    {
        Init();
        if (txtTurnCounter is null) return;
        txtTurnCounter.Content = "10";
        txtTurnCounter.GameObject.SetActive(true);
        // A second call restarts the count rather than leaving an unstoppable one ticking.
        StopTurnEnding();
        turnEndingRoutine = StartRoutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        int s = COUNTDOWN_FROM;
        while (true)
        {
            if (s < 0)
            {
                txtTurnCounter?.GameObject.SetActive(false);
                yield break;
            }
            if (txtTurnCounter is not null) txtTurnCounter.Content = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            s--;
            Source.PlayOneShot(acClockTick);
            yield return new WaitForSeconds(1f);
        }
    }

    private void StopTurnEnding()
    {
        StopRoutine(turnEndingRoutine);
        turnEndingRoutine = null;
    }

    public void ShowWinningScreen(Teams winner, int yourGold)
    {
        Init();
        Source.PlayOneShot(acVictory);
        txtGoldWon?.GameObject.SetActive(IsOnline);
        txtRewardOffline?.GameObject.SetActive(!IsOnline);
        gameUI?.SetActive(false);
        endUI?.SetActive(true);
        OfferReplay();
        if (txtWinnerTitle is not null) txtWinnerTitle.Content = ParticipantName(winner);
        if (txtTeamWon is not null) txtTeamWon.Content = Match?.PassAndPlay == true ? ParticipantName(winner) + " wins the game for Team " + winner : "Team " + winner + " wins the game";
        HidePassTurn();
        ShowMark(imgWinnerMark, winner);
        if (imgWinnerAvatar is not null && Participant(winner) is { } p && p.AvaIdx >= 0 && p.AvaIdx < avatars.Length)
            imgWinnerAvatar.Sprite = avatars[p.AvaIdx];
        goldWonThisGame = yourGold;
        matchGoldShown = yourGold;
        if (txtGoldWon is not null) txtGoldWon.Content = "+0";
        goldCountRoutine = StartRoutine(CountGold());
    }

    /// <summary>The match's gold came after the end screen opened (the device learnt of the end from a state, or
    /// the server's word arrived late): the counter takes the difference, a bonus already counted stays.</summary>
    public void ShowGoldWon(int gold)
    {
        if (endUI is not { ActiveInHierarchy: true } || gold == matchGoldShown)
            return;
        goldWonThisGame = (int)Math.Clamp((long)goldWonThisGame + gold - matchGoldShown, 0, int.MaxValue);
        matchGoldShown = gold;
        if (goldCountRoutine is not { IsFinished: false } && txtGoldWon is not null)
            txtGoldWon.Content = "+" + goldWonThisGame;
    }

    public const string MATCH_GONE_TITLE = "Match over";
    public const string MATCH_GONE_TEXT = "This match no longer exists.";

    /// <summary>The end screen of a match the server no longer has (it was ended while this device was away): the way
    /// back to the menu, with no winner to name and no gold or bonus to give.</summary>
    public void ShowMatchGone()
    {
        Init();
        gameUI?.SetActive(false);
        txtGameInit?.GameObject.SetActive(false);
        endUI?.SetActive(true);
        txtGoldWon?.GameObject.SetActive(false);
        txtRewardOffline?.GameObject.SetActive(false);
        btnWatchVideo?.GameObject.SetActive(false);
        WatchReplayButton?.GameObject.SetActive(false);
        bonusClaimed = true;
        if (txtWinnerTitle is not null) txtWinnerTitle.Content = MATCH_GONE_TITLE;
        if (txtTeamWon is not null) txtTeamWon.Content = MATCH_GONE_TEXT;
        HideMark(imgWinnerMark);
        goldWonThisGame = 0;
    }

    // Counts to the gold as it stands at each step, so a bonus that lands mid-count is counted too.
    private IEnumerator CountGold()
    {
        for (int g = 1; g <= goldWonThisGame; g++)
        {
            if (txtGoldWon is not null) txtGoldWon.Content = "+" + g;
            Source.PlayOneShot(acCoinPickup);
            yield return new WaitForSeconds(COIN_STEP);
        }
    }

    private PlayerPawnTeam? Participant(Teams team) => MatchContext.ParticipantOf(World, (int)team);

    // Names come from the servers and from the stored settings: always shown as plain text.
    private string ParticipantName(Teams team) => PlainText.Name(Participant(team)?.Name ?? team.ToString());
}
