namespace Thornvale.Server.Persistence;

/// <summary>Life of a match; stored as its name.</summary>
public enum MatchState
{
    Waiting,
    Running,
    Ended,
    Dead,
}
