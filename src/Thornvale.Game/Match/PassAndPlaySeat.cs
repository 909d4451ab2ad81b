namespace Thornvale.Game.Match;

/// <summary>One seat of a pass-and-play match as the menu set it: a person with the name they typed and the pawn
/// style they picked, or a bot (which the match names itself).</summary>
public sealed record PassAndPlaySeat(bool Person, string Name = "", int PawnModel = 0);
