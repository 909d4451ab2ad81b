/*
 * Asks a yes/no question and reports the answer together with the ConfirmationType given to Show.
 * Init finds and hooks the buttons once, from whichever of Start, Show or Hide comes first. A "No"
 * closes the dialog by itself, after the listeners have been told.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>The yes/no dialog that confirms leaving a lobby. "Yes" keeps it open, loading, until the caller hides it.</summary>
public sealed class ConfirmDialog : Component
{
    public RegularIcon? btnConfirmYes;
    public RegularIcon? btnConfirmNo;
    public ConfirmationType type;
    public bool hasInit;

    public event Action<bool, ConfirmationType>? onConfirm;

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (btnConfirmYes is not null) btnConfirmYes.clicked -= Yes;
        if (btnConfirmNo is not null) btnConfirmNo.clicked -= No;
    }

    private void Init()
    {
        if (hasInit) return;
        // Running the rest twice would hook the buttons twice and raise onConfirm twice for one
        // click.
        hasInit = true;
        btnConfirmYes = GameObject.FindDescendant<RegularIcon>("btnConfirmYes");
        btnConfirmNo = GameObject.FindDescendant<RegularIcon>("btnConfirmNo");
        if (btnConfirmYes is not null) btnConfirmYes.clicked += Yes;
        if (btnConfirmNo is not null) btnConfirmNo.clicked += No;
    }

    private void Yes() => onConfirm?.Invoke(true, type);

    private void No()
    {
        onConfirm?.Invoke(false, type);
        GameObject.SetActive(false);
    }

    public void Show(ConfirmationType confType)
    {
        Init();
        type = confType;
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        Init();
        // Ends the loading state left by "Yes", so the next Show offers the button ready to press.
        btnConfirmYes?.DoneLoading();
        GameObject.SetActive(false);
    }
}
