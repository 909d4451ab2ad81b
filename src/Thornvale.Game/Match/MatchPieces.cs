using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>The pieces a match is played with: the pawn template of each model, the team materials, the pick-up
/// template, the end camera and the two sounds. A board scene gives its art; a headless match bare pieces.</summary>
public sealed record MatchPieces
{
    public const int MODEL_COUNT = 8;
    public const int TEAM_COUNT = 3;

    /// <summary>The animator states a pawn template must have.</summary>
    public static readonly string[] PAWN_STATES = ["Idle", "WalkForward", "Attack", "Claim", "Die", "Dizzy", "Sleep"];

    public required GameObject[] PawnModels { get; init; }
    public required Material[] BodyMaterials { get; init; }
    public required Material[] WeaponMaterials { get; init; }
    public required Powerup PowerupTemplate { get; init; }
    public Camera? EndCamera { get; init; }
    public AudioClip? PickupSound { get; init; }
    public AudioClip? VictorySound { get; init; }

    /// <summary>Pieces without looks, made in the current world: a pawn is its controller, animator (with the states
    /// <paramref name="states"/> gives it, else plain ones) and collider, a pick-up its component; plain materials
    /// and no sounds.</summary>
    public static MatchPieces Bare(Action<Animator>? states = null)
    {
        var models = new GameObject[MODEL_COUNT];
        for (int i = 0; i < models.Length; i++)
        {
            var t = GameObject.CreateTemplate($"pawn {i}");
            t.AddComponent<PlayerPawnCtrl>();
            var animator = t.AddComponent<Animator>();
            if (states is not null)
                states(animator);
            else
                foreach (var state in PAWN_STATES)
                    animator.AddState(state);
            t.AddComponent<BoxCollider>().Enabled = false;
            models[i] = t;
        }

        var pickup = GameObject.CreateTemplate("pickup");
        pickup.Tag = "POWERUP";
        return new MatchPieces
        {
            PawnModels = models,
            BodyMaterials = Plain("b"),
            WeaponMaterials = Plain("w"),
            PowerupTemplate = pickup.AddComponent<Powerup>(),
        };
    }

    private static Material[] Plain(string prefix) => [.. Enumerable.Range(0, TEAM_COUNT).Select(i => new Material(prefix + i, Color.White))];
}
