using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>Watch tickets under a flood of requests: one account asking again and again keeps only its newest few and
/// never pushes out another's.</summary>
public sealed class WatchTicketTests
{
    [Fact]
    public void An_account_that_floods_keeps_only_its_newest_tickets_and_anothers_still_opens_its_watch()
    {
        var tickets = new WatchTickets(new ManualClock(DateTimeOffset.UnixEpoch));
        var match = Guid.NewGuid();
        string others = tickets.Issue(match, 2);
        var flood = new List<string>();
        for (int i = 0; i < WatchTickets.CAPACITY * 2; i++)
            flood.Add(tickets.Issue(match, 1));

        Assert.Equal((match, 2L), tickets.Take(others));
        Assert.All(flood[^WatchTickets.PER_ACCOUNT..], t => Assert.Equal((match, 1L), tickets.Take(t)));
        Assert.All(flood[..^WatchTickets.PER_ACCOUNT].Take(100), t => Assert.Null(tickets.Take(t)));
        // A request sent twice: the answer the device takes first still opens the watch.
        string first = tickets.Issue(match, 3);
        tickets.Issue(match, 3);
        Assert.NotNull(tickets.Take(first));
    }
}
