using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>The avatar picker overlay. It owns the avatar table every screen reads; an avatar index is a position in it.</summary>
public sealed class AvatarSelector : Component
{
    /// <summary>The most recently created picker of the world running its frame.</summary>
    public static AvatarSelector? instance => World.Current?.Instance<AvatarSelector>();

    public Texture[] avatars = [];
    public RegularIcon? btnPickRight;
    public RegularIcon? btnPickLeft;
    public RegularIcon? btnConfirmAvatar;

    /// <summary>Closes the picker without a change.</summary>
    public RegularIcon? btnCloseAvatar;
    public Image? imgProfileAva;
    public bool hasInit;

    public event Action<int>? selectedAvatar;

    protected override void OnAttached() => World.SetInstance(this);

    public int SelectedAvaIdx { get; set; }

    public override void Start()
    {
        btnPickRight = GameObject.FindDescendant<RegularIcon>("btnPickRight");
        btnPickLeft = GameObject.FindDescendant<RegularIcon>("btnPickLeft");
        btnConfirmAvatar = GameObject.FindDescendant<RegularIcon>("btnConfirmAvatar");
        imgProfileAva = GameObject.FindDescendant<Image>("imgProfileAva");
        btnCloseAvatar = GameObject.FindDescendant<RegularIcon>("btnCloseAvatar");
        if (btnCloseAvatar is not null) btnCloseAvatar.clicked += Hide;
        if (btnPickRight is not null) btnPickRight.clicked += Right;
        if (btnPickLeft is not null) btnPickLeft.clicked += Left;
        if (btnConfirmAvatar is not null) btnConfirmAvatar.clicked += Confirm;
        hasInit = true;
        UpdateSelected(SelectedAvaIdx);
    }

    public override void OnDestroy()
    {
        if (btnPickRight is not null) btnPickRight.clicked -= Right;
        if (btnPickLeft is not null) btnPickLeft.clicked -= Left;
        if (btnConfirmAvatar is not null) btnConfirmAvatar.clicked -= Confirm;
        if (btnCloseAvatar is not null) btnCloseAvatar.clicked -= Hide;
        World.ClearInstance(this);
    }

    private void Right() => UpdateSelected(SelectedAvaIdx + 1);

    private void Left() => UpdateSelected(SelectedAvaIdx - 1);

    private void Confirm() => selectedAvatar?.Invoke(SelectedAvaIdx);

    /// <summary>Wraps the index into the table; before the picker's start step only the index is kept.</summary>
    public void UpdateSelected(int selected)
    {
        if (selected >= avatars.Length) selected = 0;
        if (selected < 0) selected = avatars.Length - 1;
        SelectedAvaIdx = Math.Max(0, selected);
        if (hasInit && imgProfileAva is not null) imgProfileAva.Sprite = AvatarAt(SelectedAvaIdx);
    }

    /// <summary>The picture of an avatar index; none for an index outside the table.</summary>
    public Texture? AvatarAt(int idx) => idx >= 0 && idx < avatars.Length ? avatars[idx] : null;

    /// <summary>The picture of an avatar index from the current picker's table.</summary>
    public static Texture? PictureOf(int idx) => instance?.AvatarAt(idx);

    public void Hide()
    {
        btnConfirmAvatar?.DoneLoading();
        GameObject.SetActive(false);
    }
}
