using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>The tutorial card of the HUD, and the tutorial's script: per step its title, text, scripted roll,
/// the squares of the first three pawns and the card's vertical offset.</summary>
public sealed partial class TutorialBox : Component
{
    public const int MAX_IDX = 8;

    /// <summary>Canvas units the card grows by, and its title and text move down by, while it shows a recap.</summary>
    public const float RECAP_SPACE = 220f;

    public Text? txtTTitle;
    public Text? txtTText;

    /// <summary>What the last step did and why the board changed for this one; hidden when there is nothing to say.</summary>
    public Text? txtTRecap;
    public string[] titles = (string[])TITLES.Clone();
    public string[] texts = (string[])TEXTS.Clone();
    public int[] rolls = (int[])ROLLS.Clone();
    public Vector3[][] playerPositions = ClonePositions();
    public float[] yPos = (float[])Y_POS.Clone();
    public bool hasInit;

    public override void Start() => Init();

    public void Show(int step) => Show(step, null);

    /// <summary>Shows the card of <paramref name="step"/>, with <paramref name="recap"/> (none: no recap) above its title.</summary>
    public void Show(int step, string? recap)
    {
        Init();
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.AnchoredPosition = new Vector2(0f, yPos[step]);
        if (txtTTitle is not null) txtTTitle.Content = titles[step];
        if (txtTText is not null) txtTText.Content = texts[step];
        bool withRecap = !string.IsNullOrEmpty(recap);
        if (txtTRecap is not null)
        {
            txtTRecap.Content = recap ?? "";
            txtTRecap.GameObject.SetActive(withRecap);
        }
        float space = withRecap && txtTRecap is not null ? RECAP_SPACE : 0f;
        MoveDown(txtTTitle, titleAt, space);
        MoveDown(txtTText, textAt, space);
        if (rt is not null) rt.SizeDelta = size + new Vector2(0f, space);
        GameObject.SetActive(true);
    }

    // The layout the card was built with, which a recap moves down.
    private Vector2 titleAt, textAt, size;

    private static void MoveDown(Text? text, Vector2 from, float by)
    {
        if (text?.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = from - new Vector2(0f, by);
    }

    public int GetRoll(int step) => rolls[step];

    public Vector3[] GetPositions(int step) => playerPositions[step];

    private void Init()
    {
        if (hasInit) return;
        hasInit = true;
        txtTTitle = GameObject.FindDescendant<Text>("txtTTitle");
        txtTText = GameObject.FindDescendant<Text>("txtTText");
        txtTRecap = GameObject.FindDescendant<Text>("txtTRecap");
        titleAt = txtTTitle?.GameObject.GetComponent<RectTransform>()?.AnchoredPosition ?? default;
        textAt = txtTText?.GameObject.GetComponent<RectTransform>()?.AnchoredPosition ?? default;
        size = GetComponent<RectTransform>()?.SizeDelta ?? default;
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
