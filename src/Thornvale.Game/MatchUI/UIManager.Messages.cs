using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.MatchUI;

/// <summary>The five game-server messages the HUD handles itself; the match controller takes the rest.</summary>
public sealed partial class UIManager
{
    private void OnReceivedMessage(ParsedMessage msg)
    {
        switch (msg.Type)
        {
            case MessageType.Chat:
                if (Read<ChatVM>(msg) is { } chat) AddStatusMessage(chat.Message ?? "", (Teams)chat.PlayerIdx, true);
                break;
            case MessageType.PlayerConnectState:
                OnPlayerConnectState(msg.Content);
                break;
            case MessageType.RequestBonus:
                if (ReadInt(msg) is { } bonus) AddBonus(bonus);
                break;
            case MessageType.StartedRolling:
                if (ReadInt(msg) is { } pawn)
                {
                    playerOnTurn?.Invoke(pawn);
                    dice?.SetRolling(true);
                }
                break;
            case MessageType.RollDice:
                if (Read<RolledDiceVM>(msg) is { } rolled && IsPlayable(rolled))
                {
                    dice?.SetManualRoll(rolled.Roll);
                    playerOnTurn?.Invoke(rolled.PlayerOnTurn);
                    networkClaimedTarget?.Invoke(rolled.ClaimedTarget);
                    diceRoll?.Invoke(rolled.Roll);
                }
                break;
        }
    }

    private void OnPlayerConnectState(string? content)
    {
        var parts = (content ?? "").Split('-');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int idx)
            || !bool.TryParse(parts[1], out bool connected))
        {
            Log.Write("dropped a PlayerConnectState message: not an index and a state");
            return;
        }
        if (MatchContext.ParticipantOf(World, idx) is not { } participant)
        {
            Log.Write("dropped a PlayerConnectState message: no participant " + idx);
            return;
        }
        participant.IsDC = !connected;
        AddStatusMessage("Player " + PlainText.Name(participant.Name) + " " + (connected ? "connected." : "disconnected."), (Teams)idx, false);
    }

    // Gold only grows: a bonus of nothing or less is no bonus, and the sum stops at the largest amount.
    private void AddBonus(int bonus)
    {
        if (bonus <= 0)
        {
            Log.Write("dropped a RequestBonus message: a bonus of " + bonus);
            return;
        }
        goldWonThisGame = (int)Math.Min((long)goldWonThisGame + bonus, int.MaxValue);
        if (txtGoldWon is not null) txtGoldWon.Content = "+" + goldWonThisGame;
    }

    /// <summary>A roll result the match can use: a face of the die and, when it names a claim target, one
    /// with the rolls that capture it and an owner that is a team or nobody.</summary>
    public static bool IsPlayable(RolledDiceVM rolled)
    {
        if (rolled.Roll is < 1 or > 6)
        {
            Log.Write("dropped a RollDice message: a roll of " + rolled.Roll);
            return false;
        }
        if (rolled.ClaimedTarget is { } target && (target.RollsToOwn is null || !Enum.IsDefined(target.OwnedBy)))
        {
            Log.Write("dropped a RollDice message: its claim target has " + (target.RollsToOwn is null ? "no rolls to own" : "no team " + (int)target.OwnedBy));
            return false;
        }
        return true;
    }

    private static T? Read<T>(ParsedMessage msg) where T : class
    {
        if (WireJson.TryRead<T>(msg.Content, out var value, out var error) && value is not null) return value;
        Log.Write("dropped a " + msg.Type + " message: " + (error ?? "no content"));
        return null;
    }

    private static int? ReadInt(ParsedMessage msg)
    {
        if (int.TryParse(msg.Content, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Write("dropped a " + msg.Type + " message: not a number");
        return null;
    }
}
