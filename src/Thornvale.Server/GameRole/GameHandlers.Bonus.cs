using System.Globalization;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>The video bonus of the end screen: paid once per seat of a match, after the match has ended with a winner
/// and for a while after, never while it runs. A paid bonus is answered with its gold; a refusal with "refused:" and
/// its reason, which the end screen shows.</summary>
public sealed partial class GameHandlers
{
    private async Task RequestBonusAsync(RequestContext ctx)
    {
        BonusAnswer answer;
        if (!seats.TryGetValue(ctx.Peer, out var bound) || !Speaks(bound))
        {
            answer = BonusAnswer.None;
        }
        else
        {
            answer = await matches.PayBonusAsync(bound, ctx.Cancellation).ConfigureAwait(false);
        }

        logger.LogInformation("game: bonus asked for by {Peer}: {Answer}", ctx.Peer, answer);
        ctx.Reply(answer == BonusAnswer.Paid
            ? settings.Gold.Bonus.ToString(CultureInfo.InvariantCulture)
            : GameServerMessages.BONUS_REFUSED + answer.ToString().ToLowerInvariant());
    }
}
