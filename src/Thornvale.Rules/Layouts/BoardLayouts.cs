namespace Thornvale.Rules.Layouts;

/// <summary>The shipped boards, parsed once from the embedded board files.</summary>
public static class BoardLayouts
{
    public const string FOREST_SCENE = "ForestLevel";
    public const string WINTER_SCENE = "WinterLevel";

    /// <summary>Board ids, as the game's scenes and the wire number them.</summary>
    public const int FOREST_BOARD = 0;
    public const int WINTER_BOARD = 1;

    private static readonly Lazy<BoardLayout> forest = new(() => Load(FOREST_SCENE));
    private static readonly Lazy<BoardLayout> winter = new(() => Load(WINTER_SCENE));

    public static BoardLayout Forest => forest.Value;
    public static BoardLayout Winter => winter.Value;

    public static BoardLayout ForBoard(int board) => board == FOREST_BOARD ? Forest : Winter;

    /// <summary>The raw text of a shipped board file (tests mutate it to prove the checks bite).</summary>
    public static string ReadText(string sceneName)
    {
        using var stream = typeof(BoardLayouts).Assembly.GetManifestResourceStream($"Thornvale.Boards.{sceneName}.board")
            ?? throw new InvalidOperationException($"no board file for scene {sceneName}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static BoardLayout Load(string sceneName) => BoardLayoutParser.Parse(ReadText(sceneName));
}
