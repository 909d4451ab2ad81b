using System.Globalization;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;

namespace Thornvale.Game.Networking.Dice;

/// <summary>Compares a state the server sent with the rules state it stands for: the pawns (team, square,
/// power-up), the pickups, the buildings (owner, the rolls still wanted) and the pawn on turn.</summary>
public static class ShownState
{
    /// <summary>The first thing that differs, or null when the shown state is the rules state.</summary>
    public static string? Difference(InitGameVM shown, MatchState state)
    {
        var inv = CultureInfo.InvariantCulture;
        if (shown.Pawns is not { } pawns || pawns.Count != state.Pawns.Length)
            return string.Create(inv, $"{shown.Pawns?.Count ?? 0} pawns, not {state.Pawns.Length}");
        for (int i = 0; i < pawns.Count; i++)
        {
            var p = state.Pawns[i];
            var s = pawns[i];
            if (s is null || (int)s.Team != (int)p.Team || s.Position is not { } at || at.X != p.X || at.Z != p.Z
                || (s.ActivePowerup is { } kind ? (int)kind : -1) != (p.PowerUp is { } own ? (int)own : -1))
                return string.Create(inv, $"pawn {i}");
        }

        if (shown.PowerupLocations is not { } pickups || pickups.Count != state.Pickups.Length)
            return string.Create(inv, $"{shown.PowerupLocations?.Count ?? 0} pickups, not {state.Pickups.Length}");
        for (int i = 0; i < pickups.Count; i++)
        {
            var p = state.Pickups[i];
            if (pickups[i] is not { } s || (int)s.Type != (int)p.Kind || s.TileX != p.X || s.TileZ != p.Z)
                return string.Create(inv, $"pickup {i}");
        }

        if (shown.ClaimTargets is not { } buildings || buildings.Count != state.Buildings.Length)
            return string.Create(inv, $"{shown.ClaimTargets?.Count ?? 0} buildings, not {state.Buildings.Length}");
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = state.Buildings[i];
            if (buildings[i] is not { } s || (int)s.OwnedBy != (int)b.Owner || !(s.RollsToOwn ?? []).SequenceEqual(b.TargetRolls))
                return string.Create(inv, $"building {i}");
        }

        return shown.PlayerOnTurn == state.PawnOnTurn ? null : string.Create(inv, $"pawn {shown.PlayerOnTurn} on turn, not {state.PawnOnTurn}");
    }
}
