/*
 * Checks the HUD in an offline match, from its waiting state through turns, fights, the countdown
 * and the feed to the winning screen. SetPlayerData replaces the waiting text with the game panel,
 * so the tests of turns, fights and the feed call it first. They then drive the HUD through its
 * methods or through clicks, let game time pass with RunFor, and read texts, active objects,
 * events and counts of played sounds. The one fixture holds all the state, and xUnit makes a new
 * one for each case.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Volumes are stored in tenths, so 3 and 8 should come out as 0.3 and 0.8. The callback runs
    /// before the fixture builds the HUD, so the values are in place when it starts.
    /// </summary>
    private readonly HudFixture f = new(settings: s => { s.SetInt("music_vol", 3); s.SetInt("sfx_vol", 8); });

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The team's number is its index in Participants, which holds because the fixture lists them
    /// in the order Blue, Red, Green.
    /// </summary>
    private PlayerPawnTeam P(Teams t) => f.Match.Participants[(int)t];

    [Fact]
    public void Starts_waiting_with_everything_hidden_and_the_stored_volumes()
    {
        // ActiveSelf reads each object's own switch. Shown would also be false for an object that
        // is merely inside an inactive parent.
        foreach (var name in new[] { "imgMessageBox", "txtPickFightTarget", "gameUI", "endUI", "rollPlayer", "rollEnemy",
                     "imgPowerupCard", "imgOfflineMessage", "txtTurnCounter", "imgTutorial", "imgLeaveGame", "iconMessage" })
            Assert.False(f.Find(name).ActiveSelf, name);
        Assert.True(f.Shown("txtGameInit"));
        Assert.Equal("", f.ui.txtStatusMessages!.Content);
        Assert.False(f.ui.btnWatchVideo!.GameObject.ActiveSelf);
        // The camera's music source follows music_vol, while the shared sound holder and the HUD's
        // own source both follow sfx_vol.
        Assert.Equal((0.3f, 0.8f, 0.8f), (f.music.Volume, Thornvale.Game.Menu.Widgets.SoundHolder.instance!.Source.Volume, f.ui.Source.Volume), new VolumeComparer());
    }

    /// <summary>
    /// Compares volumes within 0.0001, because tenths such as 0.3 have no exact float value.
    /// </summary>
    private sealed class VolumeComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;

        /// <summary>
        /// One hash for all values keeps the rule that equal items hash alike, which a tolerance
        /// would otherwise break.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }

    // The name a player has before signing up is "You": its banner must read as English.
    [Theory]
    [InlineData("You", false, "Your turn")]
    [InlineData("You", true, "You [bot]")]
    [InlineData("Youssef", false, "Youssef's turn")]
    [InlineData("Ann", false, "Ann's turn")]
    public void The_turn_banner_reads_as_english_for_the_default_name(string name, bool disconnected, string banner)
    {
        P(Teams.Blue).Name = name;
        P(Teams.Blue).IsDC = disconnected;
        // Name and flag must be set before this call, which writes the banner. "Youssef" shows
        // that only the whole name "You" gets the special form, and the flag shows that the bot
        // suffix goes before it.
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        Assert.Equal(banner, f.ui.txtPlayerOnTurn!.Content);
    }

    [Fact]
    public void Turn_strip_for_index_two_of_three_starts_with_the_pawn_on_turn()
    {
        // The pawns stand in the order Blue, Red, Green. The strip starts at index 2 and wraps
        // round, which gives Green, Blue, Red.
        f.ui.SetPlayerData(P(Teams.Green), f.pawnList, 2);
        Assert.True(f.Shown("gameUI"));
        Assert.False(f.Shown("txtGameInit"));
        var strip = f.ui.turnImages;
        // The strip has nine chips however few pawns there are; three are in use here and the
        // other six are hidden.
        Assert.Equal(9, strip.Count);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Green), strip[0].Color);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Blue), strip[1].Color);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Red), strip[2].Color);
        Assert.All(strip.Skip(3), img => Assert.False(img.GameObject.ActiveSelf));

        Assert.Equal("Cid's turn", f.ui.txtPlayerOnTurn!.Content);
        Assert.Same(f.ui.avatars[35], f.ui.imgAvatar!.Sprite);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Green).WithAlpha(200f / 255f), f.ui.imgPlayerOnTurn!.Color);
        Assert.False(f.ui.imgOffline!.GameObject.ActiveSelf);

        // A fourth pawn joins the order and its chip appears.
        f.pawnList.Add(f.AddPawn(Teams.Red));
        // The order is now Blue, Red, Green, Red, so index 3 starts with the new pawn and wraps to
        // Blue. The strip fetched earlier is read again, so the chips have to be updated in place.
        f.ui.SetPlayerData(P(Teams.Red), f.pawnList, 3);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Red), strip[0].Color);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Blue), strip[1].Color);
        Assert.True(strip[3].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_disconnected_participant_is_played_by_a_bot_on_a_grey_banner()
    {
        // The suffix comes from IsDC and not from IsBot: Cid is a bot too, yet his banner reads
        // "Cid's turn".
        P(Teams.Red).IsDC = true;
        f.ui.SetPlayerData(P(Teams.Red), f.pawnList, 1);
        Assert.Equal("Bob [bot]", f.ui.txtPlayerOnTurn!.Content);
        Assert.Equal(Color.FromBytes(87, 87, 87, 200), f.ui.imgPlayerOnTurn!.Color);
        Assert.True(f.ui.imgOffline!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Feed_puts_new_lines_on_top_and_clears_five_seconds_after_the_last()
    {
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        f.ui.AddStatusMessage("Bob claimed a house", Teams.Red, false);
        f.host.RunFor(3f);
        // With true the line is a chat: the name takes the team colour and the text stays white.
        // With false the whole line is coloured and no name is put in front.
        f.ui.AddStatusMessage("hello there", Teams.Blue, true);
        Assert.Equal("<color=#7071FF>\u25CF Ann:</color> <color=#FFFFFF>hello there</color>\n<color=#B22004>\u25B2 Bob claimed a house</color>\n",
            f.ui.txtStatusMessages!.Content);

        // The second line came at 3 s and restarted the timer, so both lines still stand at 7.9 s
        // and are gone by 8.1 s.
        f.host.RunFor(4.9f);
        Assert.Contains("Bob claimed a house", f.ui.txtStatusMessages.Content);
        f.host.RunFor(0.2f);
        Assert.Equal("", f.ui.txtStatusMessages.Content);
    }

    [Fact]
    public void Countdown_ticks_from_nine_and_BeginTurn_stops_it()
    {
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        f.ui.ShowTurnEnding();
        Assert.Equal("9", f.ui.txtTurnCounter!.Content);
        Assert.True(f.Shown("txtTurnCounter"));
        f.host.RunFor(3f);
        Assert.Equal("6", f.ui.txtTurnCounter.Content);
        int ticks = f.Count("clock_tick");
        // The first tick sounds at once with the 9, then one each second: 9, 8, 7 and 6 make four.
        Assert.Equal(4, ticks);

        f.ui.BeginTurn(false);
        Assert.False(f.Shown("txtTurnCounter"));
        // Running on tells a stopped countdown from one that is only hidden, as the latter would
        // go on ticking.
        f.host.RunFor(5f);
        Assert.Equal(ticks, f.Count("clock_tick"));
    }

    [Fact]
    public void Countdown_left_alone_ends_hidden_after_ten_seconds_with_ten_ticks()
    {
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        f.ui.ShowTurnEnding();
        // The 0 appears after nine seconds and stays for one more, so it is still up at 9.9 s and
        // gone at 10.1 s. The numbers 9 to 0 make ten ticks.
        f.host.RunFor(9.9f);
        Assert.Equal("0", f.ui.txtTurnCounter!.Content);
        Assert.True(f.Shown("txtTurnCounter"));
        f.host.RunFor(0.2f);
        Assert.False(f.Shown("txtTurnCounter"));
        Assert.Equal(10, f.Count("clock_tick"));
    }

    [Fact]
    public void Winning_screen_offline_shows_the_team_and_no_gold_and_stays()
    {
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        f.ui.ShowWinningScreen(Teams.Red, 0);
        Assert.Equal(1, f.Count("victory"));
        Assert.True(f.Shown("endUI"));
        Assert.False(f.Shown("gameUI"));
        Assert.Equal("Bob", f.ui.txtWinnerTitle!.Content);
        Assert.Equal("Team Red wins the game", f.ui.txtTeamWon!.Content);
        Assert.True(f.Shown("txtRewardOffline"));
        Assert.False(f.Shown("txtGoldWon"));
        // Gives a count time to play coins, had one been started for zero gold.
        f.host.RunFor(1f);
        Assert.Equal("+0", f.ui.txtGoldWon!.Content);
        Assert.Equal(0, f.Count("coin"));

        f.ui.SetPlayerData(P(Teams.Green), f.pawnList, 2);  // later banners do not undo the end
        Assert.True(f.Shown("endUI"));
        Assert.False(f.Shown("gameUI"));
    }

    [Fact]
    public void Gold_counts_up_one_coin_sound_per_coin()
    {
        f.ui.ShowWinningScreen(Teams.Blue, 12);
        // The first coin is counted inside the call itself, before a frame has run.
        Assert.Equal("+1", f.ui.txtGoldWon!.Content);
        f.host.RunFor(1f);
        Assert.Equal(("+12", 12, 12), (f.ui.txtGoldWon.Content, f.ui.goldWonThisGame, f.Count("coin")));
    }

    [Fact]
    public void Fight_panels_show_both_sides_only_with_an_enemy_roll_and_stay_through_a_fight_turn()
    {
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        // An enemy roll of 0 keeps the enemy's panel hidden, while the 2 in the next call brings
        // it up.
        f.ui.SetFightRoll("Ann", "Bob", 5, 0, PowerUpType.Sword, null);
        Assert.True(f.Shown("rollPlayer"));
        Assert.False(f.Shown("rollEnemy"));
        f.ui.SetFightRoll("Ann", "Bob", 5, 2);  // neither side carries a power-up
        Assert.True(f.Shown("rollEnemy"));
        // The second call names no power-up, so the Sword from the first must not linger. The
        // check is on the icon's parent, which is the object switched off.
        Assert.False(f.ui.rollPlayer!.imgPowerupIcon!.GameObject.Parent!.ActiveSelf);

        // The true marks a fight turn, which leaves both panels up; EndTurn(false) then takes them
        // down.
        f.ui.BeginTurn(true);
        Assert.True(f.Shown("rollPlayer") && f.Shown("rollEnemy"));
        f.ui.EndTurn(false);
        Assert.False(f.Shown("rollPlayer") || f.Shown("rollEnemy"));
    }

    [Fact]
    public void Turns_switch_the_die_between_the_local_roll_and_waiting()
    {
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        f.ui.EndTurn(false);
        Assert.Equal(TypeOfRoll.Enemy, f.ui.dice!.currentType);
        Assert.True(f.ui.dice.block);
        Assert.False(f.Shown("iconSleepTurn"));

        f.ui.BeginTurn(false);
        Assert.Equal((TypeOfRoll.First, false), (f.ui.dice.currentType, f.ui.dice.block));
        Assert.True(f.Shown("iconSleepTurn"));
        Assert.Equal(GameViewMode.ZoomedByUser, f.ui.currentViewMode);
    }

    // The HUD draws no face, in a match or in the tutorial: the rules roll (the tutorial's script among them) and the
    // die lands on the face the match shows it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Offline_a_press_on_the_die_asks_once_for_the_roll_and_the_die_lands_only_on_the_face_it_is_shown(bool tutorial)
    {
        f.Match.TutorialMode = tutorial;
        f.Match.TutorialStep = 6;
        var rolls = new List<int>();
        f.ui.diceRoll += rolls.Add;
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        f.ui.BeginTurn(false);
        f.host.Click(f.ui.dice!.GameObject);
        // This second click lands while the die is already tumbling and must not raise the event
        // again.
        f.host.Click(f.ui.dice.GameObject);
        f.host.RunFor(1f);
        // Offline the event carries 0, which asks for a roll and does not report one.
        Assert.Equal([0], rolls);
        Assert.True(f.ui.dice.diceRolling);

        // The face comes from outside the HUD: 5 shows side index 4, and showing it must not raise
        // diceRoll.
        f.ui.ShowDieRoll(5, false);
        f.host.RunFor(1f);
        Assert.False(f.ui.dice.diceRolling);
        Assert.Same(f.ui.dice.diceSides[4], f.ui.dice.GetComponent<Image>()!.Sprite);
        Assert.Single(rolls);
    }

    [Fact]
    public void Sleep_icon_snores_and_asks_to_sleep()
    {
        int slept = 0;
        f.ui.sleep += () => slept++;
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        // The sleep icon is shown by BeginTurn, so the turn has to start before the click.
        f.ui.BeginTurn(false);
        f.host.Click(f.Find("iconSleepTurn"));
        Assert.Equal((1, 1), (slept, f.Count("snore")));
    }

    [Fact]
    public void Power_up_card_fades_into_the_huds_event()
    {
        var faded = new List<PowerUpType>();
        f.ui.powerupFaded += faded.Add;
        f.ui.SetPlayerData(P(Teams.Blue), f.pawnList, 0);
        f.ui.ShowPowerUp(PowerUpType.Roll);
        Assert.True(f.Shown("imgPowerupCard"));
        // Four seconds cover the card's whole showing, and the list then holds its type exactly
        // once.
        f.host.RunFor(4f);
        Assert.Equal([PowerUpType.Roll], faded);
    }
}
