using Thornvale.Engine;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>The press button of every screen: shrinks while held, clicks, can be blocked (optionally following the
/// server connection) and can swap itself for a spinner while a request is under way.</summary>
public sealed partial class RegularIcon : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IKeyboardFocusable
{
    public const float PRESSED_SCALE = 0.8f;
    public const float HOVER_SCALE = 1.06f;
    public const float BLOCKED_ALPHA = 0.5f;

    public event Action? clicked;

    public float startingScale = 1f;
    public LoaderSpin? imgLoader;
    public Image? imgIcon;
    public NetworkLogic? network;
    public bool blocked;

    /// <summary>Blocked whenever there is no server connection.</summary>
    public bool networkAction;

    /// <summary>Blocked unless connected and authenticated; ignored when <see cref="networkAction"/> is set.</summary>
    public bool networkAuthAction;

    private bool hasStarted;
    private bool pressed;
    private bool hovered;

    public bool IsLoading => imgLoader is not null && imgLoader.GameObject.ActiveSelf;

    public bool CanTakeFocus => !blocked && !IsLoading;

    public override void Start()
    {
        hasStarted = true;
        startingScale = Transform.LocalScale.X;
        imgLoader = GetComponentInChildren<LoaderSpin>(true);
        imgIcon = FindIconImage();
        imgLoader?.GameObject.SetActive(false);

        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is not null) network.connectionChanged += OnConnectionChanged;

        if (networkAction) ToggleBlocked(!(network?.IsConnected ?? false));
        else if (networkAuthAction) ToggleBlocked(!((network?.IsConnected ?? false) && network!.PlayerAuthenticated));
    }

    public override void OnDestroy()
    {
        if (network is not null) network.connectionChanged -= OnConnectionChanged;
    }

    private void OnConnectionChanged(bool connected, bool authenticated)
    {
        if (networkAction) ToggleBlocked(!connected);
        else if (networkAuthAction) ToggleBlocked(!(connected && authenticated));
    }

    public void ToggleBlocked(bool isBlocked)
    {
        blocked = isBlocked;
        Group.Alpha = isBlocked ? BLOCKED_ALPHA : 1f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (blocked) return;
        SoundHolder.Of(World)?.PlayClick();
        pressed = true;
        SetScale(startingScale * PRESSED_SCALE);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (blocked) return;
        pressed = false;
        SetScale(startingScale);
        if (imgLoader is not null) ShowLoader(true);
        clicked?.Invoke();
    }

    /// <summary>Gives the button back after its request was answered (or refused).</summary>
    public void DoneLoading()
    {
        if (imgLoader is null) return;
        pressed = false;
        SetScale(startingScale);
        ShowLoader(false);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        if (!blocked && !pressed && hasStarted && !IsLoading) SetScale(startingScale * HOVER_SCALE);
    }

    public void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        if (!pressed && hasStarted && IsNear(Transform.LocalScale.X, startingScale * HOVER_SCALE)) SetScale(startingScale);
    }

    public override void OnDisable()
    {
        // A hover grow must not survive the button being hidden; a press in progress is left as it is.
        if (hovered && !pressed && hasStarted && IsNear(Transform.LocalScale.X, startingScale * HOVER_SCALE)) SetScale(startingScale);
        hovered = false;
    }
}
