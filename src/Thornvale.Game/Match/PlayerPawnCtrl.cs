using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Match;

/// <summary>One pawn on the board: team materials, animation state with its sounds, the turn pointer, the fight
/// target marker and tap, and the icon of the power-up it carries. Holds no rules; the match drives it.</summary>
public sealed class PlayerPawnCtrl : Component, ITapHandler
{
    public const string POWERUP_ICON_NAME = "imgPowerupIcon";
    public const float POINTER_SPIN = -90f;
    public const float POINTER_SCALE_ON_TURN = 0.4f;
    public const float POINTER_SCALE = 0.3f;

    public MeshRenderer? body;
    public MeshRenderer? weapon;
    public MeshRenderer? shield;
    public SpriteRenderer? sprTarget;
    public SpriteRenderer? sprPointer;
    public Texture? spriteIndicator;
    public Texture? spriteIndicatorTurn;
    public Canvas? powerupCanvas;
    public AudioClip? acWalking;
    public AudioClip? acDie;
    public AudioClip? acAttack;
    public AudioClip? acClaim;
    public bool isOnTurn;
    public bool hasInit;

    /// <summary>Raised with this pawn when the player taps it (only possible while it is a fight target).</summary>
    public event Action<PlayerPawnCtrl>? targetedEnemy;

    public Teams Team { get; set; }

    /// <summary>The power-up carried, or null.</summary>
    public PowerUpType? ActivePowerUp { get; set; }

    /// <summary>May be picked as a fight target now.</summary>
    public bool IsTargetable { get; private set; }

    /// <summary>Board x: world x truncated toward zero.</summary>
    public int X => (int)Transform.Position.X;

    /// <summary>Board z: world z truncated toward zero.</summary>
    public int Z => (int)Transform.Position.Z;

    public override void Start() => Init();

    public override void Update()
    {
        if (isOnTurn && sprPointer is not null)
            sprPointer.Transform.Rotate(new Vector3(0f, 0f, POINTER_SPIN * Time.DeltaTime));
    }

    public void SetMaterials(Material matBody, Material matWeapon)
    {
        if (body is not null) body.Material = matBody;
        if (weapon is not null) weapon.Material = matWeapon;
        if (shield is not null) shield.Material = matWeapon;
    }

    public void SetState(string state)
    {
        var audio = GetComponent<AudioSource>();
        if (state == "WalkForward")
        {
            if (audio is not null)
            {
                audio.Clip = acWalking;
                audio.Play();
            }
        }
        else
        {
            audio?.Stop();
        }
        switch (state)
        {
            case "Die":
                audio?.PlayOneShot(acDie);
                sprTarget?.GameObject.SetActive(false);
                break;
            case "Attack":
                audio?.PlayOneShot(acAttack);
                break;
            case "Claim":
                audio?.PlayOneShot(acClaim);
                break;
        }
        GetComponent<Animator>()?.Play(state);
        weapon?.GameObject.SetActive(state is not ("Sleep" or "Dizzy"));
    }

    /// <summary>Tap area and target marker go on and off together.</summary>
    public void SetTargetable(bool isTargetable)
    {
        IsTargetable = isTargetable;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = isTargetable;
        sprTarget?.GameObject.SetActive(isTargetable);
    }

    public void SetOnTurn(bool onTurn)
    {
        isOnTurn = onTurn;
        if (sprPointer is null) return;
        sprPointer.Sprite = onTurn ? spriteIndicatorTurn : spriteIndicator;
        sprPointer.Color = InteractionsHelper.GetPlayerColorByIndex(Team);
        sprPointer.Transform.LocalScale = new Vector3(onTurn ? POINTER_SCALE_ON_TURN : POINTER_SCALE);
    }

    /// <summary>Carries one power-up (replacing any other) and shows its icon; Stun makes the pawn dizzy.</summary>
    public void AddPowerUp(PowerUpType type)
    {
        Init();
        ActivePowerUp = type;
        if (powerupCanvas is not null)
        {
            powerupCanvas.GameObject.SetActive(true);
            var icon = PowerupUI.Of(World)?.powerupIcons.ElementAtOrDefault((int)type);
            foreach (var go in powerupCanvas.GameObject.SelfAndDescendants())
                if (go.Name == POWERUP_ICON_NAME && go.GetComponent<Image>() is { } image)
                    image.Sprite = icon;
        }
        if (type == PowerUpType.Stun) SetState("Dizzy");
    }

    public void RemovePowerUps()
    {
        Init();
        if (ActivePowerUp == PowerUpType.Stun) SetState("Idle");
        ActivePowerUp = null;
        powerupCanvas?.GameObject.SetActive(false);
    }

    public void OnTap() => targetedEnemy?.Invoke(this);

    private void Init()
    {
        if (hasInit) return;
        powerupCanvas ??= GetComponentInChildren<Canvas>(true);
        powerupCanvas?.GameObject.SetActive(false);
        if (GetComponent<AudioSource>() is { } audio) audio.Volume = World.Settings.GetInt("sfx_vol", 5) * 0.1f;
        hasInit = true;
    }
}
