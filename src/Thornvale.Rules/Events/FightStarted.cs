namespace Thornvale.Rules;

/// <summary>A fight target was picked; unless it falls at once (Stun), both sides now roll.</summary>
public sealed record FightStarted(int Attacker, int Defender) : MatchEvent;
