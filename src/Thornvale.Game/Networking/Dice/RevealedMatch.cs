using Thornvale.Rules;

namespace Thornvale.Game.Networking.Dice;

/// <summary>A match's reveal once every part of it came and was read: what a device replays the match from.</summary>
public sealed record RevealedMatch(long Seed, string Salt, string FinalHash, int Board, IReadOnlyList<bool> Bots, IReadOnlyList<Decision> Decisions);
