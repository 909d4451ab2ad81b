using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.MatchUI;

/// <summary>The end screen's bonus: asked for after a watched video, and every outcome said on the end screen in
/// words: paid, refused with the server's reason, no answer, or no connection. Where asking again can help, the
/// button comes back beside the words.</summary>
public sealed partial class UIManager
{
    /// <summary>Seconds the end screen waits for the server's answer to a bonus request.</summary>
    public const float BONUS_ANSWER_TIME = 5f;

    public const string BONUS_ASKING = "Asking for your bonus gold…";
    public const string BONUS_PAID = "Bonus gold added.";
    public const string BONUS_NO_CONNECTION = "Not connected to the game server: no bonus now. Try again when it is back.";
    public const string BONUS_NO_ANSWER = "The game server did not answer: no bonus yet. Try again.";
    public const string BONUS_RUNNING = "The bonus comes once the match is over. Try again in a moment.";
    public const string BONUS_LATE = "Too late: this match's bonus has run out.";
    public const string BONUS_ALREADY_PAID = "This match's bonus was paid already.";
    public const string BONUS_NONE = "This match pays no bonus.";
    public const string BONUS_FAILED = "The bonus could not be paid just now. Try again.";

    private void AskForBonus()
    {
        btnWatchVideo?.GameObject.SetActive(false);
        if (network is not { IsConnected: true })
        {
            SettleBonus(BONUS_NO_CONNECTION, retry: true);
            return;
        }

        bonusClaimed = true;
        network.RequestBonus();
        ShowBonusNote(BONUS_ASKING);
        StopRoutine(bonusAnswerRoutine);
        bonusAnswerRoutine = StartRoutine(WaitForBonusAnswer());
    }

    private IEnumerator WaitForBonusAnswer()
    {
        yield return new WaitForSeconds(BONUS_ANSWER_TIME);
        bonusAnswerRoutine = null;
        SettleBonus(BONUS_NO_ANSWER, retry: true);
    }

    /// <summary>The server refused the bonus; its reason is one of its own words, shown as this game's text.</summary>
    private void OnBonusRefused(string reason)
    {
        var (text, retry) = reason switch
        {
            "running" => (BONUS_RUNNING, true),
            "late" => (BONUS_LATE, false),
            "alreadypaid" => (BONUS_ALREADY_PAID, false),
            "none" => (BONUS_NONE, false),
            _ => (BONUS_FAILED, true),
        };
        SettleBonus(text, retry);
    }

    private void SettleBonus(string text, bool retry)
    {
        StopRoutine(bonusAnswerRoutine);
        bonusAnswerRoutine = null;
        bonusClaimed = !retry;
        ShowBonusNote(text);
        btnWatchVideo?.GameObject.SetActive(retry && IsOnline);
    }

    private void ShowBonusNote(string text)
    {
        if (txtBonusNote is null)
            return;
        txtBonusNote.Content = text;
        txtBonusNote.GameObject.SetActive(true);
    }
}
