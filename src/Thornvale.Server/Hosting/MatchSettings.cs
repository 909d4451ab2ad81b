namespace Thornvale.Server.Hosting;

/// <summary>How the game role runs its matches: pacing, the turn limit, dropped players and chat.</summary>
public sealed class MatchSettings
{
    /// <summary>How often, in milliseconds, the server looks at its matches' clocks (a bot whose moment came, a turn limit); a decision that arrives is applied at once, whatever this is.</summary>
    public int FrameMilliseconds { get; set; } = 100;

    /// <summary>Threads that step the matches; 0 leaves the stepping to the caller (tests drive it).</summary>
    public int Threads { get; set; } = 1;

    /// <summary>Seconds a person may take for one decision before the turn ends as a sleep (or the roll is made).</summary>
    public int TurnLimitSeconds { get; set; } = 45;

    /// <summary>Seconds before the turn limit at which the players are warned.</summary>
    public int TurnWarningSeconds { get; set; } = 10;

    /// <summary>Seconds a dropped player's seat waits before a bot plays it.</summary>
    public int DropGraceSeconds { get; set; } = 20;

    /// <summary>Seconds a match goes on with no person connected before it ends.</summary>
    public int AbandonSeconds { get; set; } = 120;

    /// <summary>Chat lines a seat may send in a burst, and then per ten seconds.</summary>
    public int ChatBurst { get; set; } = 5;

    public int ChatPerTenSeconds { get; set; } = 3;

    /// <summary>How long the decisions of every match are gathered before they are committed together, in
    /// milliseconds (0: each batch as soon as the one before it committed). An echo waits for its decision's commit.</summary>
    public int RecordFlushMilliseconds { get; set; } = 5;

    /// <summary>Decisions that may wait for their commit at once; past them a match waits before it records more.</summary>
    public int RecordQueue { get; set; } = 100_000;

    /// <summary>Days a finished match's record is kept (from its last change); 0 keeps every record.</summary>
    public int RecordKeepDays { get; set; } = 365;

    /// <summary>Watchers one match takes at most (each is a connection of its own, within the connection limits).</summary>
    public int MaxWatchers { get; set; } = 16;

    /// <summary>Matches one server runs at once.</summary>
    public int MaxMatches { get; set; } = 10_000;
}
