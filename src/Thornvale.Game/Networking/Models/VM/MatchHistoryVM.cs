namespace Thornvale.Game.Networking.Models.VM;

/// <summary>The answer to <see cref="MessageType.MatchHistory"/>: the player's last matches, newest first.</summary>
public sealed class MatchHistoryVM
{
    public List<MatchHistoryRowVM>? Matches { get; set; }
}
