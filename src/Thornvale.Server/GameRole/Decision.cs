namespace Thornvale.Server.GameRole;

/// <summary>A decision as a seat sent it: the square's coordinates or the pawn index where the kind has one.</summary>
public readonly record struct Decision(DecisionKind Kind, int X = 0, int Z = 0)
{
    public static Decision Roll => new(DecisionKind.Roll);

    public static Decision Sleep => new(DecisionKind.Sleep);

    public static Decision Square(int x, int z) => new(DecisionKind.Square, x, z);

    public static Decision Fight(int pawn) => new(DecisionKind.FightTarget, pawn);

    public override string ToString() => Kind switch
    {
        DecisionKind.Square => "square " + X + "," + Z,
        DecisionKind.FightTarget => "fight target " + X,
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
