using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Scenes;

public static partial class BoardScene
{
    /// <summary>The match's own pieces on top of the board: the HUD, the pawn and pickup templates, team materials and sounds, and the match controller that runs it all.</summary>
    private static void BuildMatch(World world, BoardLayout layout, BoardSceneObjects objects, MatchContext match)
    {
        objects.Hud = MatchHudBuilder.Build(world);
        // Every scene has its own connection manager; a board's stays idle unless an online match starts it.
        objects.Network = new GameObject("NetworkLogic").AddComponent<NetworkLogic>();
        objects.PawnTemplates = PawnTemplates.CreateAll();
        objects.BodyMaterials = PawnTemplates.CreateBodyMaterials();
        objects.WeaponMaterials = PawnTemplates.CreateWeaponMaterials();
        objects.PowerupTemplate = PowerupFactory.CreateTemplate();
        objects.PickupSound = PieceSounds.PickupSparkle;
        objects.VictorySound = HudSounds.Victory;

        var pieces = new MatchPieces
        {
            PawnModels = objects.PawnTemplates,
            BodyMaterials = objects.BodyMaterials,
            WeaponMaterials = objects.WeaponMaterials,
            PowerupTemplate = objects.PowerupTemplate.GetComponent<Powerup>()!,
            EndCamera = objects.EndCamera,
            PickupSound = objects.PickupSound,
            VictorySound = objects.VictorySound,
        };
        var logic = MatchBuilder.Build(world, match, objects.Hud, layout.BoardId, pieces, objects.Network);
        objects.Logic = logic;
    }
}
