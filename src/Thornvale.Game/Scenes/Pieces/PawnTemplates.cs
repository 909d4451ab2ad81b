using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Pieces;

/// <summary>
/// The pawn templates (model index 0–7: knight, wizard, viking, king, ranger, pirate, samurai, jester) and the
/// team materials. A template is inert; the match instantiates it, then calls <c>SetMaterials</c> with the
/// team's body and weapon material and sets <c>Team</c>. Every pawn carries an audio source (walk loop), an
/// animator with the seven states, a tap area (off until targetable), the turn pointer, the target marker
/// (hidden), the power-up icon panel and the dizzy stars and sleep "z".
/// </summary>
public static partial class PawnTemplates
{
    public static readonly string[] MODEL_NAMES = ["Knight", "Wizard", "Viking", "King", "Ranger", "Pirate", "Samurai", "Jester"];

    private static readonly Color[] bodyColours = [Color.FromBytes(56, 88, 214), Color.FromBytes(204, 52, 36), Color.FromBytes(48, 168, 52)];
    private static readonly Color[] weaponColours = [Color.FromBytes(196, 214, 255), Color.FromBytes(255, 212, 120), Color.FromBytes(214, 240, 150)];

    /// <summary>Body materials indexed by team (Blue, Red, Green).</summary>
    public static Material[] CreateBodyMaterials() =>
        [.. bodyColours.Select((c, i) => new Material("pawn_body_" + i, c))];

    /// <summary>Weapon and shield materials indexed by team: a light metal tinted toward the team.</summary>
    public static Material[] CreateWeaponMaterials() =>
        [.. weaponColours.Select((c, i) => new Material("pawn_weapon_" + i, c))];

    /// <summary>All eight templates, index = model index.</summary>
    public static GameObject[] CreateAll() => [.. Enumerable.Range(0, MatchPieces.MODEL_COUNT).Select(Create)];

    /// <summary>One inert template; indices beyond 7 wrap around.</summary>
    public static GameObject Create(int modelIndex)
    {
        int m = Wrapped(modelIndex);
        var root = GameObject.CreateTemplate("Pawn" + MODEL_NAMES[m]);
        Assemble(root, m);
        return root;
    }

    /// <summary>A live pawn in the current world (galleries, tests): the template's tree built in place.</summary>
    public static PlayerPawnCtrl CreateLive(int modelIndex, GameObject? parent = null)
    {
        int m = Wrapped(modelIndex);
        var root = new GameObject("Pawn" + MODEL_NAMES[m], parent);
        return Assemble(root, m);
    }

    private static int Wrapped(int modelIndex)
    {
        int count = MatchPieces.MODEL_COUNT;
        return (modelIndex % count + count) % count;
    }

    private static PlayerPawnCtrl Assemble(GameObject root, int m)
    {
        var audio = root.AddComponent<AudioSource>();
        audio.Loop = true;
        var anim = root.AddComponent<Animator>();
        AddStates(anim);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(0.7f, 1.1f, 0.7f);
        box.Enabled = false;
        var pawn = root.AddComponent<PlayerPawnCtrl>();
        var poser = root.AddComponent<PawnPoser>();
        pawn.acWalking = PieceSounds.WalkLoop;
        pawn.acAttack = PieceSounds.AttackHit;
        pawn.acClaim = PieceSounds.ClaimFanfare;
        pawn.acDie = PieceSounds.DieFall;
        pawn.spriteIndicator = PawnArt.PointerImage;
        pawn.spriteIndicatorTurn = PawnArt.PointerTurnImage;
        BuildFigure(root, m, pawn, poser);
        BuildMarkers(root, pawn, poser);
        return pawn;
    }

    /// <summary>A pawn's animator states, their lengths and transitions (the match waits on some of them).</summary>
    public static void AddStates(Animator anim)
    {
        anim.AddState("Idle", 1f, true)
            .AddState("WalkForward", PawnPoser.WALK_CYCLE, true)
            .AddState("Attack", PawnPoser.ATTACK_LENGTH, false)
            .AddState("Claim", PawnPoser.CLAIM_LENGTH, false)
            .AddState("Die", PawnPoser.DIE_LENGTH, false)
            .AddState("Dizzy", 1.25f, true)
            .AddState("Sleep", 1f, true);
        anim.AddBehaviour("Idle", new ResetTimer { timerName = PawnPoser.IDLE_TIMER });
        // Swings and cheers settle back to standing by themselves.
        anim.AddTransition("Attack", "Idle", atEnd: true);
        anim.AddTransition("Claim", "Idle", atEnd: true);
        anim.DefaultState = "Idle";
    }
}
