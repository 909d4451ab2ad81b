using Thornvale.Game.Data;

namespace Thornvale.Game.Simulation;

/// <summary>How one all-bot match went: its seed, the winning team (None if it did not end), the turns played
/// and the game time it took.</summary>
public sealed record SimulatedMatch(int Seed, Teams Winner, int Turns, double GameSeconds, bool Ended);
