namespace Thornvale.Game.Networking.Dice;

/// <summary>What an echo of the server showed this device of one applied decision: a roll (the face, the pawn on
/// turn, and the winner when the roll captured the tower, else -1), a square (x, z), a fight target (the pawn) or a
/// sleep. <see cref="EchoKind.Unreadable"/> is an echo whose content could not be read.</summary>
public readonly record struct ShownEcho(EchoKind Kind, int A = 0, int B = 0, int Winner = -1)
{
    public override string ToString() => Kind switch
    {
        EchoKind.Roll => "a roll of " + A + (Winner >= 0 ? " capturing the tower for team " + Winner : ""),
        EchoKind.Square => "a move to square (" + A + ", " + B + ")",
        EchoKind.FightTarget => "an attack on pawn " + A,
        EchoKind.Sleep => "a sleep",
        _ => "an unreadable echo",
    };
}
