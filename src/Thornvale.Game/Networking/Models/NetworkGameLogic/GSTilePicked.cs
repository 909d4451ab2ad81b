/*
 * Describes a picked tile together with its interaction, pawns and power-up; the nullable members
 * need a check before use.
 */
using Thornvale.Game.Data;

namespace Thornvale.Game.Networking.Models.NetworkGameLogic;

public sealed class GSTilePicked
{
    public GSTile? Tile { get; set; }

    public InteractionType InteractionType { get; set; }

    public List<GSPawn>? TargetablePawns { get; set; }

    public PowerupLocation? Powerup { get; set; }
}
