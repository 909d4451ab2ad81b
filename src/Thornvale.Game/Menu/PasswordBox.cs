using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>Shows, and unless display-only edits, a colour code: four slots of a digit 1–4 in blue, red or green,
/// each drawn as its digit's icon tinted in its colour, with the colour's name under it for those who cannot tell
/// the colours apart.</summary>
public sealed class PasswordBox : Component
{
    public const int SLOTS = 4;
    public const int LENGTH = SLOTS * 2;
    public const string EMPTY_CODE = "1b1b1b1b";

    public static readonly Color BLUE = new(0f, 0f, 1f, 1f);
    public static readonly Color RED = new(1f, 0f, 0f, 1f);
    public static readonly Color GREEN = new(31f / 255f, 178f / 255f, 4f / 255f, 1f);

    public readonly string[] codes = ["1b", "1r", "1g", "2b", "2r", "2g", "3b", "3r", "3g", "4b", "4r", "4g"];
    public readonly int[] selectedCodeIdxs = new int[SLOTS];

    /// <summary>The icon of digit d is entry d − 1.</summary>
    public Texture?[] sprIcons = new Texture?[4];

    public bool displayOnly;
    public readonly List<RegularIcon> arrowsUp = [];
    public readonly List<RegularIcon> arrowsDown = [];
    public bool hasInit;

    /// <summary>The code shown; absent until the first change.</summary>
    public string? Password { get; private set; }

    public override void Start()
    {
        if (!hasInit) Init();
    }

    private readonly List<(RegularIcon Arrow, Action Handler)> subscriptions = [];

    public override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var (arrow, handler) in subscriptions) arrow.clicked -= handler;
        subscriptions.Clear();
    }

    public void Init()
    {
        hasInit = true;
        Unsubscribe();
        arrowsUp.Clear();
        arrowsDown.Clear();
        foreach (var go in GameObject.SelfAndDescendants())
        {
            if (go == GameObject || go.GetComponent<RegularIcon>() is not { } icon) continue;
            if (go.Name.StartsWith("imgAU", StringComparison.Ordinal)) arrowsUp.Add(icon);
            else if (go.Name.StartsWith("imgAD", StringComparison.Ordinal)) arrowsDown.Add(icon);
        }

        if (displayOnly)
        {
            foreach (var a in arrowsUp) a.GameObject.SetActive(false);
            foreach (var a in arrowsDown) a.GameObject.SetActive(false);
            return;
        }

        for (int i = 0; i < SLOTS; i++)
        {
            int slot = i;
            if (slot < arrowsUp.Count) Subscribe(arrowsUp[slot], () => UpdateCodeBox(slot, true));
            if (slot < arrowsDown.Count) Subscribe(arrowsDown[slot], () => UpdateCodeBox(slot, false));
        }
    }

    private void Subscribe(RegularIcon arrow, Action handler)
    {
        arrow.clicked += handler;
        subscriptions.Add((arrow, handler));
    }

    public void UpdateCodeBox(int idx, bool up)
    {
        if (idx is < 0 or >= SLOTS) return;
        int next = selectedCodeIdxs[idx] + (up ? 1 : -1);
        if (next >= codes.Length) next = 0;
        if (next < 0) next = codes.Length - 1;
        selectedCodeIdxs[idx] = next;

        string code = codes[next];
        int digit = code[0] - '0';
        var icon = SlotIcon(idx);
        if (icon is not null)
        {
            icon.Sprite = digit - 1 < sprIcons.Length ? sprIcons[digit - 1] : null;
            icon.Color = TintOf(code[1]);
        }
        if (SlotPart<Text>(idx, "txtColour") is { } name) name.Content = NameOf(code[1]);

        Password = ShownCode;
    }

    /// <summary>Shows a code; a text that is not eight characters shows "1b" in every slot. The code is never logged.</summary>
    public void SetPassword(string? pass)
    {
        if (!hasInit) Init();
        if (pass is null || pass.Length != LENGTH)
        {
            for (int slot = 0; slot < SLOTS; slot++)
            {
                selectedCodeIdxs[slot] = 1;
                UpdateCodeBox(slot, false);
            }
            return;
        }

        Password = pass;
        for (int i = 0; i < SLOTS; i++)
        {
            string pair = pass.Substring(2 * i, 2);
            selectedCodeIdxs[i] = Array.IndexOf(codes, pair) + 1;
            UpdateCodeBox(i, false);
        }
    }

    /// <summary>The whole code as the box shows it, also before its first change (when <see cref="Password"/> is absent).</summary>
    public string ShownCode => string.Concat(selectedCodeIdxs.Select(i => codes[i]));

    /// <summary>The code shown in a slot, as the box draws it.</summary>
    public string CodeAt(int slot) => codes[selectedCodeIdxs[slot]];

    /// <summary>The name shown under a slot's digit.</summary>
    public static string NameOf(char colour) => colour switch
    {
        'b' => "Blue",
        'r' => "Red",
        _ => "Green",
    };

    public static Color TintOf(char colour) => colour switch
    {
        'b' => BLUE,
        'r' => RED,
        _ => GREEN,
    };

    // The slot is the parent of its up arrow; its icon is the first active image named "imgIcon" under it. A
    // display-only box has its arrows too (hidden), so the slots are found the same way.
    private Image? SlotIcon(int idx) => SlotPart<Image>(idx, "imgIcon");

    private T? SlotPart<T>(int idx, string name) where T : Component
    {
        var slot = idx < arrowsUp.Count ? arrowsUp[idx].GameObject.Parent : null;
        if (slot is null) return null;
        foreach (var part in slot.GetComponentsInChildren<T>(false))
            if (part.Name == name && part.GameObject.ActiveInHierarchy) return part;

        // A box on a hidden screen is filled before it shows: take the part even though it is not active yet.
        foreach (var part in slot.GetComponentsInChildren<T>(true))
            if (part.Name == name) return part;
        return null;
    }
}
