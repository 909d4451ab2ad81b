using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>The price of the shop entry on show and its unlock button, red and blocked while the gold does not reach it.</summary>
public sealed class UnlockBox : Component
{
    public const string GOLD_FORMAT = "##,##0";
    public static readonly Color TOO_DEAR = new(222f / 255f, 0f, 0f, 1f);
    public const float UNAFFORDABLE_ALPHA = 0.5f;
    public const string UNPRICED = "–";

    public bool hasInit;
    public RegularIcon? btnUnlock;
    public Text? txtPrice;
    public Color originalColor = Color.White;
    public bool canAfford;

    public event Action? unlock;

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (btnUnlock is not null) btnUnlock.clicked -= OnUnlockClicked;
    }

    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        btnUnlock = GameObject.FindDescendant<RegularIcon>("btnUnlock");
        txtPrice = GameObject.FindDescendant<Text>("txtPrice");
        if (btnUnlock is not null) btnUnlock.clicked += OnUnlockClicked;
        if (txtPrice is not null) originalColor = txtPrice.Color;
    }

    /// <summary>Shows <paramref name="price"/> and whether <paramref name="availableGold"/> reaches it.</summary>
    public void SetData(int price, int availableGold)
    {
        Init();
        canAfford = availableGold >= price;
        if (txtPrice is not null)
        {
            txtPrice.Color = canAfford ? originalColor : TOO_DEAR;
            txtPrice.Content = Format(price);
        }
        if (btnUnlock?.GetComponent<Image>() is { } img) img.Color = img.Color.WithAlpha(canAfford ? 1f : UNAFFORDABLE_ALPHA);
        btnUnlock?.ToggleBlocked(!canAfford);
    }

    /// <summary>No price to show yet: a dash, and the button stays blocked.</summary>
    public void ShowUnpriced()
    {
        Init();
        canAfford = false;
        if (txtPrice is not null)
        {
            txtPrice.Color = originalColor;
            txtPrice.Content = UNPRICED;
        }
        if (btnUnlock?.GetComponent<Image>() is { } img) img.Color = img.Color.WithAlpha(UNAFFORDABLE_ALPHA);
        btnUnlock?.ToggleBlocked(true);
    }

    public void DoneLoading() => btnUnlock?.DoneLoading();

    /// <summary>Gold and prices as the shop writes them: thousands grouped with a comma, at least one digit.</summary>
    public static string Format(int amount) => amount.ToString(GOLD_FORMAT, CultureInfo.InvariantCulture);

    private void OnUnlockClicked()
    {
        if (canAfford) unlock?.Invoke();
        else btnUnlock?.DoneLoading();
    }
}
