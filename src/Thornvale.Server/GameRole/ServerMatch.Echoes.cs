using System.Collections.Immutable;
using Thornvale.Game.Networking.Echoes;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules;
using RulesDecision = Thornvale.Rules.Decision;

namespace Thornvale.Server.GameRole;

// What every device hears of an applied decision: the messages the devices play the step from, in the order the
// step happened (built by the game's own echo builder, which a replay feeds its screen with too). A device works
// out the rest of a step (the marked squares, a fight's outcome, a claim, the next turn) from these by the same rules.
public sealed partial class ServerMatch
{
    private void Echo(MatchState before, RulesDecision decision, ImmutableArray<MatchEvent> events, int bySeat) =>
        EchoMessages.Of(before, decision, events, bySeat, SendEcho, AnnounceEnd);

    private void SendEcho(ParsedMessage msg, int exceptSeat)
    {
        if (msg.Type == MessageType.RollDice)
            RollCount++;
        if (exceptSeat >= 0)
            BroadcastExcept(exceptSeat, msg);
        else
            Broadcast(msg);
    }

    /// <summary>Rolls made so far (movement, fights and the tower's), for measurements and tests.</summary>
    public int RollCount { get; private set; }
}
