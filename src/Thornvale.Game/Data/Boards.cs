namespace Thornvale.Game.Data;

/// <summary>Board ids and the limits within which the overview camera may centre.</summary>
public static class Boards
{
    public const int FOREST = 0;
    public const int WINTER = 1;

    public static float GetXBound(bool higher, int board) => higher ? 35f : -5f;

    public static float GetZBound(bool higher, int board)
    {
        if (board == FOREST)
            return higher ? 23f : -10f;
        return higher ? 9f : -20f;
    }
}
