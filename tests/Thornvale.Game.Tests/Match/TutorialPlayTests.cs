/*
 * Plays the whole tutorial in a headless host and checks that its nine steps keep to one script of
 * cards, rolls and pawn squares. A run starts at the menu's prompt, which hands over the forest
 * board's controller. It then repeats three moves for a step: wait for the die and check the
 * board, roll, and do what the card teaches. Each helper leaves the match where the next one
 * expects it, so their order matters. The three full runs differ in whether the player obeys the
 * cards, sleeps at every step, or picks up a Stun in step 4, and they all finish on the end screen
 * and back in the menu.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;

namespace Thornvale.Game.Tests.Match;

/// <summary>The tutorial played from the menu's prompt to the end screen and back to the menu, on the forest board
/// as the game builds it, a tap at a time: the way its cards ask, with a sleep tapped at every step, and with a
/// Stun where step 4 can walk.</summary>
public sealed class TutorialPlayTests : IDisposable
{
    private const float FRAME = 0.05f;

    // Per step: title, text, the card's offset, the scripted roll, the squares of pawns 0, 1 and 2.
    private static readonly (string Title, string Text, float Y, int Roll, (int X, int Z)[] Squares)[] SCRIPT =
    [
        ("Moving on the board", "Every turn in Thornvale starts with a roll. Tap on the dice below to roll, then tap a green square to move.", 0, 5, [(-8, 0), (-5, 3), (-5, -3)]),
        ("Defeating enemies", "Roll the dice to an exact enemy position to defeat them instantly. Tap to roll now and then tap on an enemy position.", 0, 3, [(1, 0), (4, 0), (-5, -3)]),
        ("Battling enemies", "Landing on a tile next to an enemy will let you fight them. Tap to roll, move next to an enemy and roll again to fight.", 0, 2, [(1, 0), (4, 0), (-5, -3)]),
        ("Spawning pawns", "Having more pawns on the board is key to victory. To spawn a pawn, claim a house by landing on the magenta tile in front.", 0, 3, [(9, -2), (4, 0), (-5, -3)]),
        ("Getting power-ups", "Power-ups appear as blue question marks on the board and can give you special bonuses. Land on one to get the bonus.", 0, 3, [(10, 0), (4, 0), (-5, -3)]),
        ("Winning the game", "To win the game, capture the Treasure tower at the end of the board. Roll all specified dice numbers to capture.", 0, 1, [(10, 20), (4, 0), (-5, -3)]),
        ("Sleeping turn", "Sometimes, when you can't match a dice roll or simply want to skip your turn, use the Sleep icon above.", -500, 4, [(10, 20), (4, 0), (-5, -3)]),
        ("Finishing the game", "Roll the remaining numbers to finish the game.", 0, 2, [(10, 20), (4, 0), (-5, -3)]),
        ("One roll to victory", "Only the tower's 3 is left. Roll it to capture the Treasure tower and win the game.", 5, 3, [(10, 20), (4, 0), (-5, -3)]),
    ];

    // What each card, played the way the cards ask, first says about the step before: what happened, and why the
    // pawns stand elsewhere now.
    private const string SET_UP = "The next lesson sets the board up: ";
    /// <summary>
    /// Indexed by the step whose card shows the recap, so entry 2 tells how step 1 ended. A null
    /// means that the recap is hidden: step 0 has nothing before it, and from step 5 to step 8 the
    /// scripted squares stay the same, so no move needs explaining. The wording holds only when the
    /// lessons are played as asked, which is why just one test compares it.
    /// </summary>
    private static readonly string?[] RECAPS =
    [
        null,
        SET_UP + "your pawn moves on and Red's pawn moves too.",
        "You defeated Red's pawn and sent it home. " + SET_UP + "your pawn goes back and Red's pawn stands again.",
        SET_UP + "your pawn moves on.",
        "Your claim gave you a new pawn. " + SET_UP + "your pawn moves on.",
        SET_UP + "your pawn moves on.",
        null,
        null,
        null,
    ];

    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 11, FrameTime = FRAME });
    /// <summary>
    /// Null until StartFromThePrompt has loaded the board; the shortcuts below all read through it
    /// and must not be used earlier.
    /// </summary>
    private GameLogicCtrl ctrl = null!;

    private UIManager Hud => ctrl.Hud!;
    private DiceRoller Dice => Hud.dice!;
    private TutorialBox Card => Hud.Tutorial!;
    private int Step => ctrl.match.TutorialStep;
    /// <summary>
    /// Single throws unless exactly one claim target is marked as the finish, so a board with two
    /// towers or none fails here.
    /// </summary>
    private ClaimTarget Tower => ctrl.claimTargets.Single(t => t.finishClaim);
    private PlayerPawnCtrl Pawn(int i) => ctrl.pawnInstances[i];
    private Tile TileAt(int x, int z) => PathFinder.TileAt(ctrl.allTiles, x, z)!;

    public TutorialPlayTests()
    {
        // The settings must be in place before the first scene loads, because the menu is what
        // they steer; the tests load it only after this constructor has run.
        var settings = host.World.Settings;
        // No social server: the menu opens offline, as for a player who chose to play without one.
        settings.SetString(NetworkSettings.SOCIAL_URL_KEY, "ftp://127.0.0.1/none");
        settings.SetString(NetworkSettings.DISCOVERY_IP_KEY, "none");
        settings.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1);
        SceneCatalog.RegisterAll(host.World);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void Played_as_its_cards_ask_the_tutorial_ends_with_the_tower_captured_by_one_two_three()
    {
        StartFromThePrompt();
        // These targets are met in order by the scripted rolls of steps 5, 7 and 8, which are 1, 2
        // and 3. The 4 of step 6 falls between them and matches nothing.
        Assert.Equal([1, 2, 3], Tower.targetRolls);

        for (int step = 0; step <= TutorialBox.MAX_IDX; step++)
        {
            AtStep(step);
            // A hidden recap is read as null whatever text it still holds, to match the nulls in
            // the table.
            Assert.Equal(RECAPS[step], Card.txtTRecap!.GameObject.ActiveSelf ? Card.txtTRecap.Content : null);
            Roll(step);
            DoTheLesson(step);
        }

        AtTheEndScreenAndBackToTheMenu();
    }

    [Fact]
    public void Every_step_has_a_card_of_its_own()
    {
        var card = new GameObject("card").AddComponent<TutorialBox>();
        // Title and text are compared as a pair: two steps may share one of them, but not both.
        var cards = Enumerable.Range(0, TutorialBox.MAX_IDX + 1).Select(i => (card.titles[i], card.texts[i])).ToList();
        Assert.Equal(cards.Count, cards.Distinct().Count());
    }

    [Fact]
    public void A_sleep_tapped_at_every_step_never_skips_a_tower_roll()
    {
        StartFromThePrompt();
        var slept = new List<(int Step, int After)>();
        for (int step = 0; step <= TutorialBox.MAX_IDX; step++)
        {
            AtStep(step);
            Sleep();
            // The end of the match also stops the wait, so a sleep that wrongly finished the game
            // would show up in the checks after it and not as a timeout.
            Assert.True(host.RunUntil(() => PlayerMayRoll || ctrl.gameEnded, 60f), $"step {step}: no roll prompt after the sleep");
            slept.Add((step, Step));
            // When the sleep itself ended the step, there is no lesson left to play; the next
            // round's AtStep checks the board it led to.
            if (Step != step)
                continue;

            // A tower step is played again after the sleep; the last step has passed the turn round the bots, who
            // have moved since.
            AtStep(step, placed: step < TutorialBox.MAX_IDX);
            Roll(step);
            DoTheLesson(step);
        }

        // A sleep moves on from the steps without a tower roll. Steps 5, 7 and 8 stay where they
        // are, since passing them would leave a 1, 2 or 3 on the tower that no later step rolls.
        Assert.Equal([(0, 1), (1, 2), (2, 3), (3, 4), (4, 5), (5, 5), (6, 7), (7, 7), (8, 8)], slept);
        AtTheEndScreenAndBackToTheMenu();
    }

    [Fact]
    public void A_stun_collected_in_step_four_skips_no_step()
    {
        StartFromThePrompt();
        for (int step = 0; step <= 3; step++)
        {
            AtStep(step);
            Roll(step);
            DoTheLesson(step);
        }

        AtStep(4);
        // The Stun is laid after the step has placed the pawns and before the roll. From (10, 0)
        // the square (9, -2) is one step plus two, so the scripted 3 reaches it just as it reaches
        // the lesson's own square (13, 0).
        PutStunOn(9, -2);
        Roll(4);
        Assert.True(TileAt(9, -2).isReachable);
        TapSquare(9, -2);
        Assert.True(host.RunUntil(() => Hud.powerupInfo!.GameObject.ActiveInHierarchy, 10f), "no power-up card");
        Assert.Equal("Dizziness", Hud.powerupInfo!.txtPowerupType!.Content);
        // Waiting for the die as well as for the step change lets the Stun's lost turn run out
        // first, so that the power-up check below sees it used up.
        Assert.True(host.RunUntil(() => Step != 4 && PlayerMayRoll, 20f), "step 4 did not end");

        // The Stun cost the turn it was collected in, and nothing more.
        Assert.Null(Pawn(0).ActivePowerUp);
        for (int step = 5; step <= TutorialBox.MAX_IDX; step++)
        {
            AtStep(step);
            Roll(step);
            DoTheLesson(step);
        }

        AtTheEndScreenAndBackToTheMenu();
    }

    private void StartFromThePrompt()
    {
        host.LoadScene(MenuScene.NAME);
        Assert.True(host.RunUntil(() => Shows("btnStartTutorial"), 30f), "the tutorial prompt did not show");
        host.Step();
        host.Click(host.World.Find("btnStartTutorial")!);
        // The scene's name alone is not enough: the controller must exist and have finished its
        // set-up before its pawns and tiles are read.
        Assert.True(host.RunUntil(() => host.World.CurrentScene == "ForestLevel" && host.World.FindObjectOfType<GameLogicCtrl>() is { gameInit: true }, 30f),
            "the forest board did not start");
        ctrl = host.World.FindObjectOfType<GameLogicCtrl>()!;
        Assert.True(ctrl.match.TutorialMode);
    }

    /// <summary>The player's pawn has the turn at <paramref name="step"/>: its card, its squares, the die inviting a roll.</summary>
    private void AtStep(int step, bool placed = true)
    {
        Assert.True(host.RunUntil(() => PlayerMayRoll, 60f), $"step {step}: the player never got the die");
        Assert.Equal(step, Step);
        var (title, text, y, _, squares) = SCRIPT[step];
        Assert.True(Card.GameObject.ActiveInHierarchy);
        Assert.Equal(title, Card.txtTTitle!.Content);
        Assert.Equal(text, Card.txtTText!.Content);
        // The offset is compared exactly. It is 0 except in step 6, where the card drops by 500,
        // and step 8, where it sits 5 higher.
        Assert.Equal(new Vector2(0, y), Card.GetComponent<RectTransform>()!.AnchoredPosition);
        // Steps place the pawns; step 0 starts where every match starts.
        for (int i = 0; i < (placed ? 3 : 1); i++)
            Assert.Equal(squares[i], (Pawn(i).X, Pawn(i).Z));
    }

    /// <summary>
    /// True only when the turn's first roll is open. The empty targetTiles and the cleared
    /// readyToMove rule out a move being chosen or walked, and the die's type rules out a fight
    /// roll, which also leaves the die unblocked.
    /// </summary>
    private bool PlayerMayRoll => ctrl.playerOnTurn == 0 && !ctrl.enemyTurn && !ctrl.readyToMove && ctrl.targetTiles.Count == 0
        && ctrl.fightingEnemyIdx is null && Dice.currentType == TypeOfRoll.First && !Dice.block && !Dice.diceRolling;

    /// <summary>Taps the die; it lands on the step's scripted roll.</summary>
    private void Roll(int step)
    {
        int roll = SCRIPT[step].Roll;
        host.Click(Dice.GameObject);
        Assert.True(host.RunUntil(() => !Dice.diceRolling, 5f));
        // The sides are indexed from zero, so a roll of 5 must show diceSides[4].
        Assert.Same(Dice.diceSides[roll - 1], Dice.GetComponent<Image>()!.Sprite);
        // A tower roll with more targets to go counts as a 6: the pawn plays again.
        Assert.Equal(step is 5 or 7 ? 6 : roll, ctrl.lastTurnRoll);
    }

    /// <summary>
    /// Expects the step's roll to have landed already. Cases that break share the check at the end
    /// that the next step has begun; cases 3, 4 and 8 return because they check their own ending,
    /// and step 8 has no step after it.
    /// </summary>
    private void DoTheLesson(int step)
    {
        switch (step)
        {
            case 0:
                TapSquare(FarthestReachable());
                break;
            case 1:
                var enemy = Pawn(1);
                // From (1, 0) the roll of 3 lands exactly on Red at (4, 0), which defeats it
                // without a fight.
                TapSquare(4, 0);
                // Defeated, the Red pawn goes back to its start square; the next step puts it on (4, 0) again.
                Assert.True(host.RunUntil(() => (enemy.X, enemy.Z) == (-5, 3), 20f), "the enemy was not defeated");
                // The step must still be 1 here: it shows that the defeat sent the pawn home, and
                // not the next step's placing of the pawns.
                Assert.Equal(1, Step);
                break;
            case 2:
                // The roll of 2 goes from (1, 0) to (3, 0), one square short of Red at (4, 0), so
                // the move ends beside it and a fight is offered.
                TapSquare(3, 0);
                Assert.True(host.RunUntil(() => ctrl.readyToMove && ctrl.enemyTargets.Contains(Pawn(1)), 20f), "no fight offered");
                host.Tap(Pawn(1).GameObject);
                Assert.True(host.RunUntil(() => Dice.currentType == TypeOfRoll.RollToKill && !Dice.block, 5f), "no fight roll asked for");
                host.Click(Dice.GameObject);
                // The attack roll is read only once the match waits for a response to it; before
                // that the value may not be set yet.
                Assert.True(host.RunUntil(() => ctrl.waitingPlayerResponse, 5f));
                Assert.Equal(2, ctrl.currentPlayerFightRoll);
                break;
            case 3:
                // Three steps from (9, -2), this is the square in front of the house, and its
                // claimTarget is the house that must turn Blue. The fourth pawn counted below is
                // the one the claim spawns.
                var house = TileAt(12, -2).claimTarget!;
                TapSquare(12, -2);
                Assert.True(host.RunUntil(() => Step == 4, 20f), "the claim did not end the step");
                Assert.Equal(Teams.Blue, house.OwnedByPlayer);
                Assert.Equal(4, ctrl.pawnInstances.Count);
                return;
            case 4:
                TapSquare(13, 0);
                Assert.True(host.RunUntil(() => Step == 5, 20f), "the power-up did not end the step");
                Assert.Equal(PowerUpType.Shield, Pawn(0).ActivePowerUp);
                return;
            case 5:
                // The 1 has just been taken off the tower, leaving 2 and 3. The pawn does not
                // move, so no square is tapped.
                TowerWaitsFor(2, 3);
                break;
            case 6:
                // Unlike the steps around it, this roll opens a normal move, and the sleep gives
                // that move up.
                Assert.True(ctrl.readyToMove, "a 4 is no target of the tower: the squares show");
                Sleep();
                break;
            case 7:
                TowerWaitsFor(3);
                break;
            case 8:
                Assert.True(host.RunUntil(() => ctrl.gameEnded, 10f), "the last tower roll did not end the match");
                Assert.Equal(Teams.Blue, Tower.OwnedByPlayer);
                return;
        }

        Assert.True(host.RunUntil(() => Step == step + 1, 20f), $"step {step} did not end");
    }

    /// <summary>
    /// Order counts in this comparison: [2, 3] passes and [3, 2] does not.
    /// </summary>
    private void TowerWaitsFor(params int[] rolls) =>
        Assert.True(host.RunUntil(() => Tower.targetRolls.SequenceEqual(rolls), 5f), $"the tower shows [{string.Join(", ", Tower.targetRolls)}]");

    private void AtTheEndScreenAndBackToTheMenu()
    {
        Assert.True(host.RunUntil(() => Shows("endUI"), 10f), "no end screen");
        Assert.Equal("Team Blue wins the game", Hud.txtTeamWon!.Content);
        host.RunFor(1f);
        host.Click(Hud.btnContinue!.GameObject);
        Assert.True(host.RunUntil(() => host.World.CurrentScene == MenuScene.NAME && Shows("screenMenu"), 30f), "the menu did not come back");
        // The menu is given its own plan back: nothing of the tutorial goes on into the next match.
        Assert.IsType<MenuScenePlan>(host.World.ScenePlan);
        host.Step();
        // The tutorial prompt must not come up again after a finished run.
        Assert.False(Shows("imgRunTutorial"));
    }

    private void Sleep() => host.Click(Hud.iconSleepTurn!.GameObject);

    private void TapSquare(int x, int z) => TapSquare(TileAt(x, z));

    /// <summary>
    /// The square must be green before the tap, and afterwards targetTiles must hold a path, which
    /// proves that the tap was taken as a move and did not miss. The walk itself still has to be
    /// waited for by the caller.
    /// </summary>
    private void TapSquare(Tile tile)
    {
        Assert.True(tile.isReachable, $"({tile.X}, {tile.Z}) is not green");
        host.Step();
        host.Tap(tile.GameObject);
        Assert.NotEmpty(ctrl.targetTiles);
    }

    /// <summary>
    /// The farthest move is the one that leaves the least way to the finish, hence the smallest
    /// proximityToFinish.
    /// </summary>
    private Tile FarthestReachable() => ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).MinBy(t => t.proximityToFinish)!;

    /// <summary>Puts one of the board's pickups on (x, z) as a Stun, where the spawner might have drawn one.</summary>
    private void PutStunOn(int x, int z)
    {
        var square = TileAt(x, z);
        var pickups = ctrl.State!.Pickups;
        // A live pickup already on the square only changes its type. Otherwise one is borrowed
        // from another square, and the tile references, the object's position and the match state
        // must all move together or the board and the rules would disagree.
        if (square.powerup is not { destroyed: false } pickup)
        {
            // The pickup on (13, 0) is left alone, since it is the one step 4 is scripted to give.
            var from = ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).First(t => t.powerup is { destroyed: false } && (t.X, t.Z) != (13, 0));
            pickup = from.powerup!;
            from.powerup = null;
            pickup.Transform.Position = square.Transform.Position;
            square.powerup = pickup;
            pickups = pickups.RemoveAll(p => p.X == from.X && p.Z == from.Z).Add(new Rules.Pickup(Rules.PowerUpType.Stun, x, z));
        }

        // The type is kept twice, on the board's object and in the rules' state, so both are set
        // to Stun before the state is handed back.
        pickup.Type = PowerUpType.Stun;
        pickups = [.. pickups.Select(p => p.X == x && p.Z == z ? p with { Kind = Rules.PowerUpType.Stun } : p)];
        ctrl.Restate(ctrl.State with { Pickups = pickups });
    }

    /// <summary>
    /// A name that is not found counts as not shown, the same as an inactive object.
    /// </summary>
    private bool Shows(string name) => host.World.Find(name) is { ActiveInHierarchy: true };
}
