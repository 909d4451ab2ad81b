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
        var kinds = PowerUps.PlacedKinds;
        for (int n = 0; n < POWERUPS_PER_BOARD; n++)
        {
            candidates.Clear();
            for (int s = 0; s < board.SquareCount; s++)
            {
                if (!board.IsClaimSquare(s) && board.Rank(s) is >= MIN_RANK and <= MAX_RANK && !Crowded(placed, board.X(s), board.Z(s)))
                    candidates.Add(s);
            }

            if (candidates.Count == 0)
                break;
            int pick = candidates[random.Next(candidates.Count)];
            var kind = kinds[random.Next(kinds.Count)];
            placed.Add(new Pickup(kind, board.X(pick), board.Z(pick)));
        }

        return placed;
    }

    private static bool Crowded(List<Pickup> placed, int x, int z)
    {
        foreach (var p in placed)
            if (Math.Abs(p.X - x) + Math.Abs(p.Z - z) <= 1)
                return true;
        return false;
    }
}
