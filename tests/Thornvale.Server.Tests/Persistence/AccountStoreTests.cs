/*
 * Checks how the server store keeps accounts: names, session tokens, colour codes, avatars and the
 * opening gold. Each test runs once per backend, opens its own TestStore, makes accounts through
 * NewAccountAsync and reads them back through the store's lookups by id, name or token hash. Time
 * comes from the store's test clock, so a token expires when a test advances that clock, not by
 * waiting. An unknown account, a taken name or a dead token is expected to come back as null or
 * false, not as an exception.
 */
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

public sealed class AccountStoreTests
{
    /// <summary>
    /// MemberData looks the name up on the test class itself, so the shared list is exposed again
    /// here.
    /// </summary>
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task A_new_account_owns_board_and_pawn_zero_and_its_starting_gold_is_in_the_ledger(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        // The padded name must be stored trimmed, and the 30 gold must appear as one SignUp entry
        // of 30 that leaves a balance of 30.
        var (created, token) = await t.NewAccountAsync("  Ana Lee  ", gold: 30);

        Assert.Equal("Ana Lee", created.Name);
        Assert.Equal([0], created.OwnedBoards);
        Assert.Equal([0], created.OwnedPawns);
        Assert.Equal((0, 30, 0, 0), (created.AvaIdx, created.Gold, created.Games, created.Wins));
        Assert.Equal(t.Clock.GetUtcNow(), created.CreatedAt);
        var entry = Assert.Single(await t.Store.GetLedgerAsync(created.Id));
        Assert.Equal((LedgerReason.SignUp, 30, 30), (entry.Reason, entry.Amount, entry.BalanceAfter));

        // The id, the name in lower case and the token must lead to the same row, with the colour
        // code's hash and salt unchanged.
        foreach (var found in new[]
        {
            await t.Store.FindAccountByIdAsync(created.Id),
            await t.Store.FindAccountByNameAsync("ana lee"),
            await t.Store.FindAccountByTokenAsync(token),
        })
        {
            Assert.NotNull(found);
            Assert.Equal(created.Id, found.Id);
            Assert.Equal(created.ColourCode.Hash, found.ColourCode.Hash);
            Assert.Equal(created.ColourCode.Salt, found.ColourCode.Salt);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_name_is_taken_in_any_case_width_or_composition(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        await t.NewAccountAsync("Zoë");
        await t.NewAccountAsync("Σοφία");

        // Upper and lower case, outer spaces, an e followed by a combining diaeresis, and
        // full-width letters must all fold to a name already taken. Creation then returns null,
        // and the lookup has to fold the same way to find the holder.
        foreach (var other in new[] { "ZOË", "zoë", " Zoe\u0308 ", "Ｚｏë", "ΣΟΦΊΑ", "σοφία" })
        {
            Assert.Null(await t.Store.CreateAccountAsync(new NewAccount(other, Fixtures.RandomCode(), Fixtures.RandomHash(), t.Clock.GetUtcNow().AddDays(1), 10)));
            Assert.NotNull(await t.Store.FindAccountByNameAsync(other));
        }
        // The folding must keep accents: Zoe without the diaeresis is a different name and still
        // free.
        Assert.NotNull(await t.Store.CreateAccountAsync(new NewAccount("Zoe", Fixtures.RandomCode(), Fixtures.RandomHash(), t.Clock.GetUtcNow().AddDays(1), 10)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Hostile_names_from_the_wire_are_looked_up_without_failing(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        await t.NewAccountAsync("<b>Bob</b>");

        Assert.NotNull(await t.Store.FindAccountByNameAsync("<B>bob</B>"));
        // .NET's string normalisation throws on a lone surrogate and PostgreSQL text cannot hold a
        // NUL, so such names must end as a plain null before they can cause an error.
        foreach (var name in new[] { "", "   ", "Bob\0", "\0", "\uD800", "x\uDC00y", "\uFFFE", "Bob\uFFFE", new string('a', 100_000), "'; DROP TABLE accounts; --" })
        {
            Assert.Null(await t.Store.FindAccountByNameAsync(name));
        }
        // Finding the account again shows that the SQL text in the list was treated as a name and
        // the table is still there.
        Assert.NotNull(await t.Store.FindAccountByNameAsync("<b>bob</b>"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Tokens_stay_valid_side_by_side_until_they_expire_and_only_the_newest_twenty_are_kept(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, first) = await t.NewAccountAsync("Tess");
        var second = Fixtures.RandomHash();
        Assert.True(await t.Store.AddTokenAsync(account.Id, second, t.Clock.GetUtcNow().AddHours(1)));
        Assert.False(await t.Store.AddTokenAsync(account.Id + 1000, Fixtures.RandomHash(), t.Clock.GetUtcNow().AddHours(1)));

        Assert.NotNull(await t.Store.FindAccountByTokenAsync(first));
        Assert.NotNull(await t.Store.FindAccountByTokenAsync(second));
        Assert.Null(await t.Store.FindAccountByTokenAsync(Fixtures.RandomHash()));
        Assert.Null(await t.Store.FindAccountByTokenAsync([]));

        // This lands exactly on the second token's expiry: a token is already dead at that
        // instant, not just after it.
        t.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Null(await t.Store.FindAccountByTokenAsync(second));
        Assert.NotNull(await t.Store.FindAccountByTokenAsync(first));

        // The first token was still valid a moment ago, so after this many newer ones only the cap
        // can explain its loss.
        var newer = Enumerable.Range(0, IServerStore.MaxTokensPerAccount).Select(_ => Fixtures.RandomHash()).ToList();
        foreach (var token in newer)
        {
            await t.Store.AddTokenAsync(account.Id, token, t.Clock.GetUtcNow().AddDays(1));
        }
        Assert.Null(await t.Store.FindAccountByTokenAsync(first));
        foreach (var token in newer)
        {
            Assert.NotNull(await t.Store.FindAccountByTokenAsync(token));
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_new_colour_code_revokes_every_token_but_the_one_kept(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, asking) = await t.NewAccountAsync("Ugo");
        var (other, othersToken) = await t.NewAccountAsync("Vera");
        var elsewhere = Fixtures.RandomHash();
        await t.Store.AddTokenAsync(account.Id, elsewhere, t.Clock.GetUtcNow().AddDays(1));
        var code = Fixtures.RandomCode();

        // The device that asks for the change stays logged in, while the other token goes although
        // it has a day left.
        Assert.True(await t.Store.ReplaceColourCodeAsync(account.Id, code, keepTokenHash: asking));
        Assert.NotNull(await t.Store.FindAccountByTokenAsync(asking));
        Assert.Null(await t.Store.FindAccountByTokenAsync(elsewhere));
        Assert.Equal(code.Hash, (await t.Store.FindAccountByIdAsync(account.Id))!.ColourCode.Hash);

        // With null no token of this account survives, yet Vera's must, so the revocation is bound
        // to one account.
        Assert.True(await t.Store.ReplaceColourCodeAsync(account.Id, Fixtures.RandomCode(), keepTokenHash: null));
        Assert.Null(await t.Store.FindAccountByTokenAsync(asking));
        Assert.Equal(other.Id, (await t.Store.FindAccountByTokenAsync(othersToken))!.Id);
        Assert.False(await t.Store.ReplaceColourCodeAsync(other.Id + 1000, code, null));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Avatar_and_last_seen_are_stored(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, _) = await t.NewAccountAsync("Wim");
        // Moving the clock separates the time of being seen from the time of creation, so the
        // check below can tell them apart.
        t.Clock.Advance(TimeSpan.FromMinutes(5));

        Assert.Equal(7, (await t.Store.SetAvatarAsync(account.Id, 7))!.AvaIdx);
        await t.Store.MarkSeenAsync(account.Id);
        // Reopening makes the values come from the database, not from anything the open store
        // held.
        await t.ReopenAsync();

        var stored = (await t.Store.FindAccountByIdAsync(account.Id))!;
        Assert.Equal((7, t.Clock.GetUtcNow()), (stored.AvaIdx, stored.LastSeenAt));
        Assert.Null(await t.Store.SetAvatarAsync(account.Id + 1000, 1));
    }
}
