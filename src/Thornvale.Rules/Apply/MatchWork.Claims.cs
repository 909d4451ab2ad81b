namespace Thornvale.Rules;

// Claiming houses and spawning pawns.
internal sealed partial class MatchWork
{
    public const int MAX_PAWNS_PER_TEAM = 3;

    /// <summary>The mover ended on a house's claim square: the house becomes its team's and, below three pawns, the
    /// team gets one more on the house's spawn square. A house of its own changes nothing.</summary>
    private void Claim(int house)
    {
        var team = Pawn(onTurn).Team;
        var before = Building(house);
        if (before.Owner != team)
        {
            SetBuilding(house, before with { Owner = team });
            events.Add(new BuildingClaimed(house, false, team, before.Owner));
            if (PawnCountOf(team) < MAX_PAWNS_PER_TEAM)
            {
                var spawn = board.Buildings[house];
                var (x, z) = FreeSquare(spawn.SpawnX, spawn.SpawnZ, team, -1);
                int pawn = AddPawn(new PawnState(team, x, z));
                events.Add(new PawnSpawned(pawn, team, x, z));
            }
        }

        EndTurn();
    }

    private int PawnCountOf(Teams team)
    {
        int n = 0;
        for (int i = 0; i < PawnCount; i++)
            if (Pawn(i).Team == team)
                n++;
        return n;
    }
}
