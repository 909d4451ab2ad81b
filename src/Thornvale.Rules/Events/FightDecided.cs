namespace Thornvale.Rules;

/// <summary>Both fight rolls are in. <paramref name="AttackRoll"/> and <paramref name="DefenceRoll"/> are the die
/// values; <paramref name="AttackTotal"/> and <paramref name="DefenceTotal"/> include the power-ups' bonuses.</summary>
public sealed record FightDecided(
    int Attacker, int Defender, int AttackRoll, int DefenceRoll, int AttackTotal, int DefenceTotal, FightResult Result) : MatchEvent;
