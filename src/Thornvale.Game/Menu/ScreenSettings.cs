using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>The settings screen; its back button returns to the main menu.</summary>
public sealed class ScreenSettings : Component
{
    public RegularIcon? btnBack;
    public bool hasPreInit;

    public event Action? goBack;

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (btnBack is not null) btnBack.clicked -= Back;
    }

    private void Init()
    {
        if (hasPreInit) return;
        hasPreInit = true;
        btnBack = GameObject.FindDescendant<RegularIcon>("btnBack");
        if (btnBack is not null) btnBack.clicked += Back;
    }

    public void Show()
    {
        Init();
        GameObject.SetActive(true);
    }

    private void Back() => goBack?.Invoke();
}
