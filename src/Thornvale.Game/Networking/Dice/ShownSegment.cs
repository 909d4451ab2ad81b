using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Networking.Dice;

/// <summary>A stretch of the match this device saw without a gap: from the state it was sent after
/// <see cref="From"/> decisions (null when that state could not be read), then the echoes of the decisions that
/// followed, in order.</summary>
public sealed class ShownSegment(int from)
{
    public int From { get; } = from;

    public InitGameVM? State { get; set; }

    /// <summary>Whether the state that opens the segment came (readable or not).</summary>
    public bool StateCame { get; set; }

    public List<ShownEcho> Echoes { get; } = [];
}
