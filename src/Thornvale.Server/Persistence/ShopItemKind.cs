namespace Thornvale.Server.Persistence;

/// <summary>The two kinds of unlockable item.</summary>
public enum ShopItemKind
{
    Board = 0,
    Pawn = 1,
}
