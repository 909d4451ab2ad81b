namespace Thornvale.Server.GameRole;

/// <summary>What a person may decide, as a device sends it.</summary>
public enum DecisionKind
{
    Roll,
    Square,
    FightTarget,
    Sleep,
}
