namespace Thornvale.Game.Networking.Models;

/// <summary>Kind of a message; a reply carries the kind of its request. Values travel on the wire.</summary>
public enum MessageType
{
    SignUp = 0,
    Login = 1,
    TokenAuth = 2,
    FindGame = 3,
    LeaveGame = 4,
    InitGame = 5,
    RollDice = 6,
    PickTileToMove = 7,
    SleepTurn = 8,
    PickFightTarget = 9,
    StartedRolling = 10,
    MatchEnded = 11,
    AtTurnEnd = 12,
    CheckExistingGame = 13,
    RoomPasswordNotMatch = 14,
    AddBotToFriendGame = 15,
    SetAvatar = 16,
    GetPrices = 17,
    BuyPawnBoard = 18,
    RequestPassword = 19,
    Leaderboard = 20,
    RequestBonus = 21,
    PlayerConnectState = 22,
    Chat = 23,
    MatchDead = 24,

    /// <summary>The signed-in player's gold history, newest first; the request carries no content.</summary>
    GoldLedger = 25,

    /// <summary>The signed-in player's own last matches that are over, newest first; the request carries no content.</summary>
    MatchHistory = 26,

    /// <summary>One part of the record of one of the player's own matches (<see cref="Helpers.RecordParts"/>).</summary>
    MatchRecordPart = 27,

    /// <summary>To the social role: a room's password or the id of one's own running match, answered with a
    /// <see cref="VM.WatchTicketVM"/>; to the game role: that ticket, answered the same way, then the match's state
    /// and every echo. A watcher decides nothing.</summary>
    WatchMatch = 28,

    /// <summary>From the game role: how many watch the match now (a decimal).</summary>
    WatcherCount = 29,

    /// <summary>The end screen's rematch: a device answers "True" (accept) or "False" (decline); the game server sends
    /// the offer's state (<see cref="VM.RematchVM"/>) to every person of the match at each change.</summary>
    Rematch = 30,

    /// <summary>The dice's commitment of the running match (<see cref="VM.DiceCommitmentVM"/>), before every state.</summary>
    DiceCommitment = 31,

    /// <summary>A part of the seed, salt and decisions of a match that ended (<see cref="VM.DiceRevealVM"/>).</summary>
    DiceReveal = 32,
}
