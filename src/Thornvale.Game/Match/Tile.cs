using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>One board square: its markings, its distance rank to the tower, and the tap that picks it as a move.</summary>
public sealed class Tile : Component, ITapHandler
{
    public static readonly Color REACHABLE_COLOR = new(0.078431375f, 1f, 0f, 1f);
    public static readonly Color CLAIM_ZONE_COLOR = new(1f, 0.33333334f, 1f, 1f);

    public bool claimZone;

    /// <summary>The building whose claim zone this is; set by the scene on every claim zone.</summary>
    public ClaimTarget? claimTarget;

    public int proximityToFinish;
    public bool isReachable;

    /// <summary>The pickup lying here, placed at match set-up; one that was collected reads as destroyed.</summary>
    public Powerup? powerup;

    /// <summary>The visible square; the scene sets it (else the first sprite below the tile is used).</summary>
    public SpriteRenderer? sprite;

    public event Action<Tile>? tileTargeted;

    /// <summary>Board x: world x truncated toward zero.</summary>
    public int X => (int)Transform.Position.X;

    /// <summary>Board z: world z truncated toward zero.</summary>
    public int Z => (int)Transform.Position.Z;

    public override void Awake() => sprite ??= GetComponentInChildren<SpriteRenderer>(true);

    public override void Start()
    {
        if (claimZone && sprite is not null)
            sprite.Color = CLAIM_ZONE_COLOR;
    }

    public void SetReachable(bool reachable)
    {
        isReachable = reachable;
        if (sprite is null)
            return;
        sprite.Color = reachable ? REACHABLE_COLOR : claimZone ? CLAIM_ZONE_COLOR : Color.White;
    }

    public void OnTap()
    {
        if (isReachable)
            tileTargeted?.Invoke(this);
    }
}
