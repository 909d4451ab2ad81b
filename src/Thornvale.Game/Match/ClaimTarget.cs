using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.Match;

/// <summary>A claimable building, house or treasure tower: shows its owner on two signs and the tower's target
/// rolls, and plays the claim sequences of what the rules decided (a matched tower roll, a new owner).</summary>
public sealed partial class ClaimTarget : Component
{
    public const string ROLL_IMAGE_PREFIX = "imgRollAmount";
    public const string LAND_IMAGE_PREFIX = "imgLandTile";
    public const string CAPTION_NAME = "txtClaimedBy";
    public const int MAX_TIMES_CLAIMED = 2;
    public const float DICE_Y = -50f;

    /// <summary>Where the owner's new pawns appear and its defeated pawns return.</summary>
    public int SpawnX { get; set; }
    public int SpawnZ { get; set; }

    /// <summary>Set on the treasure tower.</summary>
    public bool finishClaim;

    public SpriteRenderer? sprImageFront;
    public SpriteRenderer? sprImageTop;
    public List<Text> claimTexts = [];
    public List<Image> claimRollImages = [];
    public List<Image> claimTileImages = [];
    public List<int> targetRolls = [];
    public int timesClaimed;
    public AudioClip? acUnlock;

    /// <summary>Target rolls and owner already set, here or by the server.</summary>
    public bool ctInit;

    public Teams OwnedByPlayer { get; set; } = Teams.None;

    public override void Start()
    {
        OwnedByPlayer = Teams.None;
        claimTexts = [];
        claimRollImages = [];
        claimTileImages = [];
        targetRolls = [];
        sprImageFront = GameObject.FindDescendant<SpriteRenderer>("sprImageFront");
        sprImageTop = GameObject.FindDescendant<SpriteRenderer>("sprImageTop");
        claimRollImages.AddRange(Below<Image>(sprImageFront, n => n.StartsWith(ROLL_IMAGE_PREFIX, StringComparison.Ordinal)));
        claimRollImages.AddRange(Below<Image>(sprImageTop, n => n.StartsWith(ROLL_IMAGE_PREFIX, StringComparison.Ordinal)));
        claimTileImages.AddRange(Below<Image>(sprImageTop, n => n.StartsWith(LAND_IMAGE_PREFIX, StringComparison.Ordinal)));
        claimTexts.AddRange(Below<Text>(sprImageFront, n => n == CAPTION_NAME));
        claimTexts.AddRange(Below<Text>(sprImageTop, n => n == CAPTION_NAME));
        sprImageTop?.GameObject.SetActive(false);
        InitTargetRolls();
    }

    /// <summary>The top sign shows only in the camera's overview.</summary>
    public void ToggleCamView(bool camOverView) => sprImageTop?.GameObject.SetActive(camOverView);

    /// <summary>Owner and target rolls from the server's game state.</summary>
    public void SetCTData(Teams owner, List<int> rolls)
    {
        OwnedByPlayer = owner;
        ctInit = true;
        targetRolls = rolls;
        LayOutDice();
        ColourBuilding();
    }

    private void InitTargetRolls()
    {
        if (ctInit) return;
        targetRolls = [];
        // Until the match's state names them (a scene without a match: a gallery), the tower shows a placeholder.
        if (finishClaim) targetRolls.AddRange([1, 2, 3]);
        LayOutDice();
        ColourBuilding();
        ctInit = true;
    }

    /// <summary>x of target roll i when n are shown: one centred, two apart, three in a row.</summary>
    public static float DiceX(int n, int i) => n switch
    {
        1 => 0f,
        2 => i == 0 ? -35f : 35f,
        _ => -60f + 60f * i,
    };

    private void LayOutDice()
    {
        if (!finishClaim) return;
        int n = targetRolls.Count;
        for (int i = 0; i < 3; i++)
        {
            string name = ROLL_IMAGE_PREFIX + (i + 1);
            foreach (var image in claimRollImages)
            {
                if (image.Name != name) continue;
                int roll = i < n ? targetRolls[i] : 0;
                // A roll outside 1–6 (bad server data) has no face; leave its slot empty instead of failing.
                if (i >= n || roll < 1 || roll > 6)
                {
                    if (i < n) Log.Write($"Building '{Name}' got target roll {roll}; not shown");
                    image.Enabled = false;
                    continue;
                }
                image.Enabled = true;
                image.Sprite = DiceRoller.Of(World)?.diceSides.ElementAtOrDefault(roll - 1);
                image.Color = Color.White;
                image.RectTransform.AnchoredPosition = new Vector2(DiceX(Math.Min(n, 3), i), DICE_Y);
            }
        }
    }

    private void ColourBuilding()
    {
        var colour = InteractionsHelper.GetPlayerColorByIndex(OwnedByPlayer);
        if (sprImageFront is not null) sprImageFront.Color = colour;
        if (sprImageTop is not null) sprImageTop.Color = colour;
        string caption = Caption();
        foreach (var t in claimTexts) t.Content = caption;
        foreach (var image in claimTileImages) image.Color = Color.White;
    }

    private string Caption()
    {
        if (OwnedByPlayer == Teams.None) return finishClaim ? "Treasure tower" : "Unclaimed house";
        string owner = MatchContext.ParticipantOf(World, (int)OwnedByPlayer)?.Name ?? OwnedByPlayer.ToString();
        return owner + (finishClaim ? "'s Treasure tower" : "'s house");
    }

    private static IEnumerable<T> Below<T>(Component? sign, Func<string, bool> named) where T : class
    {
        if (sign is null) yield break;
        foreach (var go in sign.GameObject.SelfAndDescendants())
        {
            if (go == sign.GameObject || !named(go.Name)) continue;
            if (go.GetComponent<T>() is { } c) yield return c;
        }
    }
}
