namespace Thornvale.Rules;

/// <summary>Where a match's power-ups lie at the start: up to ten, each on a random square that is no claim square,
/// has a rank of 6–88, and is neither on nor beside one placed before; the square is drawn before the kind.</summary>
public static class PickupSpawner
{
    public const int POWERUPS_PER_BOARD = 10;
    public const int MIN_RANK = 6;
    public const int MAX_RANK = 88;

    public static List<Pickup> Spawn(MatchBoard board, MatchRandom random)
    {
        var placed = new List<Pickup>(POWERUPS_PER_BOARD);
        var candidates = new List<int>(board.SquareCount);
        for (int s = 0; s < board.SquareCount; s++)
        {
            if (!board.IsClaimSquare(s) && board.Rank(s) is >= MIN_RANK and <= MAX_RANK)
                candidates.Add(s);
        }

        var kinds = PowerUps.PlacedKinds;
        for (int n = 0; n < POWERUPS_PER_BOARD && candidates.Count > 0; n++)
        {
            int pick = candidates[random.Next(candidates.Count)];
            var kind = kinds[random.Next(kinds.Count)];
            int px = board.X(pick), pz = board.Z(pick);
            placed.Add(new Pickup(kind, px, pz));
            // Squares on or beside a placed pickup are no longer candidates; the rest keep their order.
            candidates.RemoveAll(s => Math.Abs(board.X(s) - px) + Math.Abs(board.Z(s) - pz) <= 1);
        }

        return placed;
    }
}
