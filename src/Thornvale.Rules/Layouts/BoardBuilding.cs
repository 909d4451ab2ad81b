namespace Thornvale.Rules.Layouts;

/// <summary>
/// A house or the treasure tower of a board layout: its own square, the claim tile in front
/// of it, the square where its owner's pawns appear, and the yaw that turns its door to the
/// claim tile.
/// </summary>
public sealed record BoardBuilding(
    string Name, bool IsTower, int X, int Z, int ClaimX, int ClaimZ, int SpawnX, int SpawnZ, float Yaw);
