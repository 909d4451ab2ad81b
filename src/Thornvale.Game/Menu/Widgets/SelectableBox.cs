using Thornvale.Engine;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>A left/right picker over a list of pictures and titles, optionally walking only some of them.</summary>
public sealed class SelectableBox : Component
{
    public Texture?[] sprites = [];
    public string[] titles = [];
    /// <summary>
    /// A position, not an entry: with availableIndices 2, 5 and position 1, the entry shown is 5.
    /// It must lie inside that list, so call ResetIndex after setting a shorter one.
    /// </summary>
    public int selectedIndex;
    public RegularIcon? imgPickRight;
    public RegularIcon? imgPickLeft;

    /// <summary>When set, positions walk this list and each element is the entry shown.</summary>
    public List<int>? availableIndices;

    /// <summary>The entry to show first, when it is offered (a pick remembered from an earlier start).</summary>
    public int? startEntry;

    public event Action? changed;

    public override void Start()
    {
        foreach (var icon in GetComponentsInChildren<RegularIcon>(true))
        {
            if (icon.Name == "imgPickRight") imgPickRight = icon;
            else if (icon.Name == "imgPickLeft") imgPickLeft = icon;
        }
        if (imgPickRight is not null) imgPickRight.clicked += Next;
        if (imgPickLeft is not null) imgPickLeft.clicked += Previous;
        selectedIndex = StartPosition();
        UpdateActiveSprite();
    }

    private int StartPosition()
    {
        if (startEntry is not { } entry) return 0;
        int at = availableIndices is { } offered ? offered.IndexOf(entry) : entry < sprites.Length ? entry : -1;
        return Math.Max(0, at);
    }

    public override void OnDestroy()
    {
        if (imgPickRight is not null) imgPickRight.clicked -= Next;
        if (imgPickLeft is not null) imgPickLeft.clicked -= Previous;
    }

    /// <summary>The entry index (board or pawn) the current position stands for.</summary>
    public int GetSelectedIndex() => availableIndices is not null ? availableIndices[selectedIndex] : selectedIndex;

    public void ResetIndex()
    {
        selectedIndex = 0;
        UpdateActiveSprite();
    }

    /// <summary>Stored only; the next <see cref="UpdateActiveSprite"/> shows it.</summary>
    public void SetAvailableIndices(List<int> list) => availableIndices = list;

    public void UpdateActiveSprite()
    {
        // Does nothing until Start has found the right arrow; Start then draws the box itself.
        if (imgPickRight is null) return;
        int entry = GetSelectedIndex();
        var own = GetComponent<Image>();
        // An entry without a picture leaves the previous one in place, and titles are checked
        // separately because the two arrays may differ in length.
        if (own is not null && entry >= 0 && entry < sprites.Length) own.Sprite = sprites[entry];
        int count = availableIndices?.Count ?? sprites.Length;
        // With three positions, 0 shows only the right arrow, 1 both and 2 only the left.
        imgPickRight.GameObject.SetActive(selectedIndex < count - 1);
        imgPickLeft?.GameObject.SetActive(selectedIndex > 0);
        var label = GetComponentInChildren<Text>(false);
        if (label is not null && entry >= 0 && entry < titles.Length) label.Content = titles[entry];
    }

    private void Next()
    {
        if (availableIndices is not null) Log.Detail(selectedIndex + " : " + availableIndices.Count);
        if (selectedIndex + 1 == sprites.Length || availableIndices is not null && selectedIndex + 1 == availableIndices.Count) return;
        selectedIndex++;
        UpdateActiveSprite();
        changed?.Invoke();
    }

    private void Previous()
    {
        if (selectedIndex == 0) return;
        selectedIndex--;
        UpdateActiveSprite();
        changed?.Invoke();
    }
}
