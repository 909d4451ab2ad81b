using Thornvale.Game.Data;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>A match taken over by another node keeps its chat: the new copy numbers its lines after the old copy's.</summary>
public sealed class TakeoverChatTests
{
    [Fact]
    public async Task Lines_said_after_a_takeover_follow_those_said_before_it_in_the_record()
    {
        await using var f = await MatchFixture.OpenAsync(s => s.Match.AbandonSeconds = 86_400);
        var person = await f.NewAccountAsync("Chatty");
        var (old, _) = await f.CreateAsync(Boards.WINTER, 8, SeatPlan.Player(person.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));
        old.Post(m => m.Chat(0, "before"));
        f.RunUntil(() => false, 1);
        await f.Directory.StoreSettledAsync();

        await using var other = new MatchDirectory(f.Store, f.Settings, f.Clock, f.Log.CreateLogger("other")) { Host = "other-node", HandsOver = true };
        var copy = (await other.TakeOverAsync(old.Id))!;
        copy.Post(m => m.Chat(0, "after"));
        f.RunUntil(() => { other.Pump(); return false; }, 1);
        await other.StoreSettledAsync();

        Assert.Equal(["before", "after"], (await f.Store.GetChatAsync(old.Id)).Select(c => c.Text));
    }
}
