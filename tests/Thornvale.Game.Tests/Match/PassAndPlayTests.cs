using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes;
using Thornvale.Game.Simulation;
using Thornvale.Rules.Layouts;
using R = Thornvale.Rules;

namespace Thornvale.Game.Tests.Match;

/// <summary>Pass and play through the headless host with the HUD: people on one computer take their turns, each
/// named on their turn, every decision theirs (made here by the test), and the end screen names the winner.</summary>
public sealed class PassAndPlayTests
{
    private static readonly PassAndPlaySeat[] THREE_PEOPLE = [new(true, "Ann", 2), new(true, "Bob", 4), new(true, "Cid", 6)];

    private static HeadlessMatch Build(IReadOnlyList<PassAndPlaySeat> seats, int seed)
    {
        var random = new Random(seed);
        var match = MatchBuilder.BuildHeadless(BoardLayouts.Forest, seed, PassAndPlaySetup.Participants(seats, random), autoPlay: false,
            view: w => MatchHudBuilder.Build(w), frameTime: 0.05f);
        match.Ctrl.match.PassAndPlay = true;
        // The people press the die on the screen: the headless world's pointer events are on for them.
        match.Host.World.Events.Enabled = true;
        return match;
    }

    /// <summary>What a person at the computer does now, when the match waits for them: presses the die when it asks
    /// for their roll, else makes the choice the bots would (so the match ends). True when it acted.</summary>
    private static bool Act(HeadlessMatch m)
    {
        var ctrl = m.Ctrl;
        if (ctrl.gameEnded || ctrl.State is not { IsOver: false } state || ctrl.Hud!.dice is not { } die || die.diceRolling)
            return false;
        int seat = state.DecidingSeat;
        if (seat < 0 || ctrl.Participants[seat].IsBot || R.MatchBot.Choose(state, seat) is not { } choice)
            return false;
        if (choice.Kind != R.DecisionKind.Roll)
            return ctrl.Decide(choice);
        if (die.block || die.currentType is not (TypeOfRoll.First or TypeOfRoll.RollToKill))
            return false;
        m.Host.Click(die.GameObject);
        return true;
    }

    /// <summary>Plays the match to its end with the people's turns as above; returns the banner (and the card) shown
    /// each time a person was asked to roll, by team.</summary>
    private static Dictionary<Teams, HashSet<string>> PlayToEnd(HeadlessMatch m)
    {
        var seen = new Dictionary<Teams, HashSet<string>>();
        var hud = m.Ctrl.Hud!;
        bool ended = m.Host.RunUntil(() =>
        {
            if (m.Ctrl.gameEnded)
                return true;
            int seat = m.Ctrl.State?.DecidingSeat ?? -1;
            string banner = hud.txtPlayerOnTurn?.Content ?? "";
            string? card = hud.imgPassTurn is { GameObject.ActiveInHierarchy: true } ? "card: " + hud.txtPassTurn!.Content : null;
            bool roll = hud.dice is { diceRolling: false, block: false, currentType: TypeOfRoll.First or TypeOfRoll.RollToKill };
            if (Act(m) && roll && seat >= 0)
            {
                if (!seen.TryGetValue((Teams)seat, out var banners))
                    seen[(Teams)seat] = banners = [];
                banners.Add(banner);
                if (card is not null)
                    banners.Add(card);
            }

            return false;
        }, (float)MatchSimulation.TIME_LIMIT * 4);
        Assert.True(ended, "the match did not end");
        return seen;
    }

    [Fact]
    public void Three_people_play_a_match_to_its_end_each_named_on_their_turn_and_the_winner_named_at_the_end()
    {
        using var m = Build(THREE_PEOPLE, seed: 11);
        Assert.All(m.Ctrl.Participants, p => Assert.False(p.IsBot));
        var seen = PlayToEnd(m);

        foreach (var (team, name) in new[] { (Teams.Blue, "Ann"), (Teams.Red, "Bob"), (Teams.Green, "Cid") })
        {
            Assert.Contains(UIManager.YourTurn(name), seen[team]);
            Assert.Contains("card: " + UIManager.YourTurn(name), seen[team]);
            // On a person's turn the screen names that person and nobody else.
            Assert.All(seen[team], b => Assert.Contains(name, b, StringComparison.Ordinal));
        }

        var hud = m.Ctrl.Hud!;
        var winner = m.Ctrl.pawnInstances[m.Ctrl.playerOnTurn].Team;
        string winnerName = THREE_PEOPLE[(int)winner].Name;
        Assert.True(m.Host.RunUntil(() => hud.endUI!.ActiveInHierarchy, 30f), "no end screen");
        Assert.Equal(winnerName, hud.txtWinnerTitle!.Content);
        Assert.Equal(winnerName + " wins the game for Team " + winner, hud.txtTeamWon!.Content);
        Assert.False(hud.imgPassTurn!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_bots_turn_shows_no_card_and_waits_for_nobody()
    {
        using var m = Build([new(true, "Ann"), new(false), new(true, "Bob")], seed: 5);
        var hud = m.Ctrl.Hud!;
        bool botTurnSeen = false;
        Assert.True(m.Host.RunUntil(() =>
        {
            int seat = m.Ctrl.State?.DecidingSeat ?? -1;
            if (seat == 1 && !m.Ctrl.gameEnded && hud.txtPlayerOnTurn?.Content == UIManager.TurnBanner(m.Ctrl.Participants[1]))
            {
                botTurnSeen = true;
                Assert.False(hud.imgPassTurn!.GameObject.ActiveInHierarchy);
            }

            Act(m);
            return botTurnSeen && seat == 2 && hud.txtPlayerOnTurn?.Content == UIManager.YourTurn("Bob");
        }, 600f));
        Assert.True(m.Ctrl.Participants[1].IsBot);
        Assert.True(hud.imgPassTurn!.GameObject.ActiveInHierarchy);
    }

    public static TheoryData<string?, int, string> Names => new()
    {
        { "  Ann  ", 0, "Ann" },
        { "", 1, "Player 2" },
        { null, 2, "Player 3" },
        { "   ", 0, "Player 1" },
        { "<color=red>Eve</color>", 0, "color=red>Eve/" },
        { "<<<<", 1, "Player 2" },
        { "Ann\nBob\tCid", 0, "Ann Bob Cid" },
        { new string('x', 10_000), 0, new string('x', PassAndPlaySetup.MAX_NAME) },
        { "\u2028\u2029\u0000", 2, "Player 3" },
        { "Ann\u202Eyb\u202C", 0, "Annyb" },
        { "\u200B\u200D\uFEFF\u2066", 1, "Player 2" },
        { new string('x', PassAndPlaySetup.MAX_NAME - 1) + "\U0001F3B2", 0, new string('x', PassAndPlaySetup.MAX_NAME - 1) },
        { "Ann \U0001F3B2", 0, "Ann \U0001F3B2" },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_typed_name_is_bounded_and_has_no_markup_or_control_characters(string? typed, int seat, string shown)
    {
        string name = PassAndPlaySetup.NameOf(typed, seat);
        Assert.Equal(shown, name);
        Assert.True(name.Length <= PassAndPlaySetup.MAX_NAME);
        Assert.DoesNotContain('<', name);
    }

    // Half a character pair cannot travel through the table above (its runner writes each case as text).
    [Fact]
    public void Half_of_a_character_pair_is_dropped_wherever_it_stands()
    {
        Assert.Equal("Ann", PassAndPlaySetup.NameOf("\uD800Ann\uDC00", 0));
        Assert.Equal("Ann Bob", PassAndPlaySetup.NameOf("Ann\uDFFF \uDBFFBob", 0));
    }

    [Fact]
    public void Seats_with_fewer_than_two_people_or_two_people_of_one_name_are_refused_and_a_bad_pawn_style_gets_the_first()
    {
        Assert.Equal(PassAndPlaySetup.TOO_FEW, PassAndPlaySetup.Problem([new(true, "Ann"), new(false), new(false)]));
        Assert.Equal(PassAndPlaySetup.TOO_FEW, PassAndPlaySetup.Problem([new(true, "Ann"), new(true, "Bob")]));
        Assert.Equal(PassAndPlaySetup.SAME_NAMES, PassAndPlaySetup.Problem([new(true, "Ann"), new(true, " ann "), new(false)]));
        Assert.Null(PassAndPlaySetup.Problem([new(true, ""), new(true, ""), new(false)]));

        var people = PassAndPlaySetup.Participants([new(true, "Ann", -1), new(true, "Bob", int.MaxValue), new(true, "Cid", 5)], new Random(1));
        Assert.Equal([0, 0, 5], people.Select(p => p.ModelIndex));
    }
}
