namespace Thornvale.Rules;

/// <summary>A seat (a team's participant): played by the bots from the start, or a person whose connection may
/// have dropped (the bots then play for it until it returns).</summary>
public readonly record struct SeatState(bool IsBot, bool Dropped = false)
{
    public bool PlayedByBots => IsBot || Dropped;
}
