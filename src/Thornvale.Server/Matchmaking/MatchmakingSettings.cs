namespace Thornvale.Server.Matchmaking;

/// <summary>Quick-game queues and friend rooms: how long they wait and where their matches are played.</summary>
public sealed class MatchmakingSettings
{
    /// <summary>Seconds a quick-game queue waits for people before bots take its empty seats.</summary>
    public int QuickWaitSeconds { get; set; } = 30;

    /// <summary>Seconds a player who dropped stays in a queue or room before leaving it.</summary>
    public int DropGraceSeconds { get; set; } = 30;

    /// <summary>Seconds before a match that could not start (its database or the game role failed) is tried again; its players wait on meanwhile.</summary>
    public int StartRetrySeconds { get; set; } = 5;

    /// <summary>True: the queues and rooms live in the PostgreSQL database, shared by every node on it, so players
    /// signed in on different nodes meet; false (a server on its own): in this process's memory.</summary>
    public bool Shared { get; set; }

    /// <summary>The game role's address as clients reach it; empty means the bind address.</summary>
    public string GameAddress { get; set; } = "";

    /// <summary>The game role's port as clients reach it; 0 means the port it listens on.</summary>
    public int GamePort { get; set; }
}
