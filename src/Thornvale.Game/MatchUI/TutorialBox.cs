/*
 * Shows the tutorial card for a step and hands out that step's scripted roll and pawn squares.
 * Show finds the two texts on first use, then places, fills and activates the card. The lookups
 * index the box's own tables without a range check, so a step must lie between 0 and MAX_IDX.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>The tutorial card of the HUD, and the tutorial's script: per step its title, text, scripted roll,
/// the squares of the first three pawns and the card's vertical offset.</summary>
public sealed partial class TutorialBox : Component
{
    public const int MAX_IDX = 8;

    public Text? txtTTitle;
    public Text? txtTText;
    public string[] titles = (string[])TITLES.Clone();
    public string[] texts = (string[])TEXTS.Clone();
    public int[] rolls = (int[])ROLLS.Clone();
    public Vector3[][] playerPositions = ClonePositions();
    public float[] yPos = (float[])Y_POS.Clone();
    public bool hasInit;

    public override void Start() => Init();

    public void Show(int step)
    {
        Init();
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.AnchoredPosition = new Vector2(0f, yPos[step]);
        if (txtTTitle is not null) txtTTitle.Content = titles[step];
        if (txtTText is not null) txtTText.Content = texts[step];
        GameObject.SetActive(true);
    }

    public int GetRoll(int step) => rolls[step];

    public Vector3[] GetPositions(int step) => playerPositions[step];

    private void Init()
    {
        if (hasInit) return;
        hasInit = true;
        txtTTitle = GameObject.FindDescendant<Text>("txtTTitle");
        txtTText = GameObject.FindDescendant<Text>("txtTText");
    }

    /// <summary>
    /// Clones each row as well: cloning just the outer array would share the inner ones, and a
    /// write through playerPositions would then change POSITIONS for other boxes.
    /// </summary>
    private static Vector3[][] ClonePositions()
    {
        var copy = new Vector3[POSITIONS.Length][];
        for (int i = 0; i < POSITIONS.Length; i++) copy[i] = (Vector3[])POSITIONS[i].Clone();
        return copy;
    }
}
