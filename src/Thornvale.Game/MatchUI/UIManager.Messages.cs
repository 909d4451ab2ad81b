/*
 * Turns game-server messages into changes on the HUD: feed lines, the die, the rematch box and the
 * bonus gold. Init calls SubscribeMessages once a link is known, and each handler then updates a
 * control or passes the news on through the HUD's own events. Messages with an unknown participant
 * or a bonus that isn't positive are logged and dropped.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.MatchUI;

/// <summary>The game-server messages the HUD handles itself, as the connection's decoder hands them over;
/// the match controller takes the rest.</summary>
public sealed partial class UIManager
{
    private void SubscribeMessages(GameServerMessages messages)
    {
        Listen(() => messages.chat += OnChat, () => messages.chat -= OnChat);
        Listen(() => messages.playerConnectState += OnPlayerConnectState, () => messages.playerConnectState -= OnPlayerConnectState);
        Listen(() => messages.bonus += AddBonus, () => messages.bonus -= AddBonus);
        Listen(() => messages.bonusRefused += OnBonusRefused, () => messages.bonusRefused -= OnBonusRefused);
        Listen(() => messages.startedRolling += OnStartedRolling, () => messages.startedRolling -= OnStartedRolling);
        Listen(() => messages.rolledDice += OnRolledDice, () => messages.rolledDice -= OnRolledDice);
        Listen(() => messages.watcherCount += OnWatcherCount, () => messages.watcherCount -= OnWatcherCount);
        Listen(() => messages.rematch += OnRematch, () => messages.rematch -= OnRematch);
    }

    private void OnRematch(RematchVM offer) => rematchBox?.Apply(offer);

    /// <summary>
    /// The text goes in raw because the chat flag makes AddStatusMessage pass it through
    /// PlainText.Chat and put the name before it; a null message becomes an empty line.
    /// </summary>
    private void OnChat(ChatVM chat) => AddStatusMessage(chat.Message ?? "", (Teams)chat.PlayerIdx, true);

    private void OnStartedRolling(int pawn)
    {
        playerOnTurn?.Invoke(pawn);
        dice?.SetRolling(true);
    }

    private void OnRolledDice(RolledDiceVM rolled)
    {
        // The die gets its value first, and diceRoll comes last, so its listeners run after the
        // turn and the claimed target have been announced.
        dice?.SetManualRoll(rolled.Roll);
        playerOnTurn?.Invoke(rolled.PlayerOnTurn);
        networkClaimedTarget?.Invoke(rolled.ClaimedTarget);
        diceRoll?.Invoke(rolled.Roll);
    }

    private void OnPlayerConnectState(int idx, bool connected)
    {
        if (MatchContext.ParticipantOf(World, idx) is not { } participant)
        {
            Log.Write("dropped a PlayerConnectState message: no participant " + idx);
            return;
        }
        participant.IsDC = !connected;
        // A status line is put into the feed's markup unchanged, so the name has to be made plain
        // text here.
        AddStatusMessage("Player " + PlainText.Name(participant.Name) + " " + (connected ? "connected." : "disconnected."), (Teams)idx, false);
    }

    // Gold only grows: a bonus of nothing or less is no bonus, and the sum stops at the largest amount.
    private void AddBonus(int bonus)
    {
        // Returning here leaves a running answer wait alone, so it still ends in BONUS_NO_ANSWER
        // with a retry.
        if (bonus <= 0)
        {
            Log.Write("dropped a RequestBonus message: a bonus of " + bonus);
            return;
        }
        // Adding as long keeps a sum past int.MaxValue from wrapping to a negative amount. A
        // CountGold still running reads the new total at its next step: with 40 won and a bonus of
        // 25 it counts on to 65.
        goldWonThisGame = (int)Math.Min((long)goldWonThisGame + bonus, int.MaxValue);
        if (txtGoldWon is not null) txtGoldWon.Content = "+" + goldWonThisGame;
        SettleBonus(BONUS_PAID, retry: false);
    }
}
