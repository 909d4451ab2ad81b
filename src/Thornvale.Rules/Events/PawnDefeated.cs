namespace Thornvale.Rules;

/// <summary>The pawn fell to <paramref name="By"/> (an instant kill, a lost fight, or a Stun when attacked), lost
/// what it carried and now stands on its return square.</summary>
public sealed record PawnDefeated(int Pawn, int By, int ToX, int ToZ) : MatchEvent;
