using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Scenes;

/// <summary>The match HUD over the forest board, held in one of its states, for looking at and screenshots:
/// "HudGallery" shows the local turn; "HudGallery.Fight", ".Card", ".Countdown" and the others one state each.</summary>
public static class HudGallery
{
    public const string NAME = "HudGallery";

    /// <summary>Registers the gallery and one scene per HUD state.</summary>
    public static void Register(World world)
    {
        world.RegisterScene<MatchScenePlan>(NAME, (w, plan) => Build(w, HudGalleryState.Turn, plan));
        foreach (var state in Enum.GetValues<HudGalleryState>())
            if (state != HudGalleryState.Turn) world.RegisterScene<MatchScenePlan>(NAME + "." + state, (w, plan) => Build(w, state, plan));
    }

    /// <summary>The gallery in <paramref name="state"/>, its match from <paramref name="plan"/> (online against a game
    /// server of the command line's, for the end screen's bonus).</summary>
    public static void Build(World world, HudGalleryState state, MatchScenePlan? plan = null)
    {
        var objects = BoardScene.Build(world, BoardLayouts.Forest, plan);
        // The pawns' models; the match controller names the participants when it starts.
        List<PlayerPawnTeam> cast =
        [
            new PlayerPawnTeam { Team = Teams.Blue, Name = "Ann", AvaIdx = 4, ModelIndex = 0 },
            new PlayerPawnTeam { Team = Teams.Red, Name = "Sir Bramble", AvaIdx = 17, ModelIndex = 2, IsBot = true },
            new PlayerPawnTeam { Team = Teams.Green, Name = "Moss", AvaIdx = 33, ModelIndex = 1, IsBot = true },
        ];
        var pawns = new List<PlayerPawnCtrl>();
        // Five pawns: every team's first, then a second Blue and a second Red from claimed houses.
        var squares = new (Teams Team, float X, float Z)[] { (Teams.Blue, -8, 0), (Teams.Red, -5, 3), (Teams.Green, -5, -3), (Teams.Blue, -3, 0), (Teams.Red, -3, 3) };
        foreach (var (team, x, z) in squares)
        {
            var participant = cast[(int)team];
            var pawn = PawnTemplates.CreateLive(participant.ModelIndex);
            pawn.Transform.Position = new Vector3(x, 0, z);
            pawn.Transform.Rotation = Angles.Yaw(90);
            pawn.Team = team;
            pawn.SetMaterials(objects.BodyMaterials[(int)team], objects.WeaponMaterials[(int)team]);
            participant.Pawns.Add(pawn);
            pawns.Add(pawn);
        }

        // The follow view behind the Blue pawn, as in a match.
        var cam = objects.MainCamera.Transform;
        cam.Position = new Vector3(-14.5f, 6.5f, 0f);
        cam.LookAt(new Vector3(-3f, 0f, 0f));

        var driver = new GameObject("HudGalleryDriver").AddComponent<HudGalleryDriver>();
        driver.ui = objects.Hud;
        driver.pawnList = pawns;
        driver.state = state;
        driver.mainCamera = objects.MainCamera;
        driver.endCamera = objects.EndCamera;
    }
}
