using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

// A match played on this device alone (offline, the tutorial, simulations): the rules core's local authority holds
// the match; a tap or key of the player becomes a decision handed to it, the bots decide through it once what came
// before has been shown, and the presenter plays the events it gives back.
public sealed partial class GameLogicCtrl
{
    private R.MatchAuthority? authority;

    /// <summary>The board as the rules see it, from this scene's tiles and buildings.</summary>
    private R.MatchBoard? rulesBoard;

    /// <summary>The rules state of a match played here (null online): the authority's, which is ahead of what the
    /// screen shows while events are still being presented.</summary>
    public R.MatchState? State => authority?.State ?? copy;

    /// <summary>The screen presents the rules' events: a match played here, or one followed through a copy of the
    /// server's state.</summary>
    private bool Presents => authority is not null || FollowsServer;

    /// <summary>The match is played on this device's own authority.</summary>
    public bool PlaysLocally => authority is not null;

    private void StartLocal()
    {
        rulesBoard = SceneBoard.Of(board, tiles, claimTargets);
        var bots = new bool[Participants.Count];
        for (int i = 0; i < bots.Length; i++)
            bots[i] = Participants[i].IsBot;
        var random = R.MatchRandom.FromSeed(match.RulesSeed ?? match.Random.NextInt64());
        var state = R.MatchRules.NewMatch(new R.MatchSetup(rulesBoard, [.. bots], match.TutorialMode), random);
        if (match.TutorialMode && match.TutorialStep > 0)
            state = state with { TutorialStep = match.TutorialStep };
        authority = new R.MatchAuthority(state, random, R.AuthorityTiming.Local);
        LayOutFirst(state);
        ShowTurnOf(state.PawnOnTurn);
    }

    /// <summary>The seat this device's player decides for: a person's seat, not a bot's nor another device's.</summary>
    private bool IsLocalSeat(int seat) =>
        seat >= 0 && seat < Participants.Count && IsLocal(Participants[seat])
        && (authority is null || !authority.State.Seats[seat].PlayedByBots);

    /// <summary>Hands a decision of this device's player to the local authority; false (and nothing changes) when the
    /// screen still shows what came before, the seat is not the player's, or the rules do not allow it now.</summary>
    public bool Decide(R.Decision decision)
    {
        if (authority is null || gameEnded || ShowsEvents || !IsLocalSeat(decision.Seat))
            return false;
        if (authority.Submit(decision, Time.TotalTimeExact) is not { } step)
            return false;
        Show(step);
        return true;
    }

    /// <summary>The seat the match waits for (−1 when none, or online).</summary>
    private int DecidingSeatNow => authority is { State.IsOver: false } a ? a.State.DecidingSeat : -1;

    /// <summary>The die reported a tap's tumble: the roll is the rules' to draw (the tutorial's script, in the tutorial).</summary>
    private void OnDieRolled(int face)
    {
        if (authority is not null)
            Decide(R.Decision.Roll(DecidingSeatNow));
        else if (FollowsServer)
            OnEchoedRoll(face);
        else
            OnDiceRoll(face);
    }

    /// <summary>Per frame while the match is played here: once everything before has been shown on this screen (which
    /// the screen knows better than any estimate: a fight offered while a card still shows is open at once), the bots
    /// decide for a seat they play.</summary>
    private void PlayLocally()
    {
        ShowNext();
        var state = authority!.State;
        if (gameEnded || ShowsEvents || state.IsOver || !state.Seats[state.DecidingSeat].PlayedByBots)
            return;
        if (R.MatchBot.Choose(state, state.DecidingSeat) is { } decision && authority.Submit(decision, Time.TotalTimeExact) is { } step)
            Show(step);
    }

    /// <summary>Puts the match in <paramref name="state"/> as it stands (a test's set-up, a state from outside): the
    /// pawns, pickups and buildings laid out from it, what is still being shown dropped, and its wait shown; the rolls
    /// go on from <paramref name="random"/> when given.</summary>
    public void Restate(R.MatchState state, R.MatchRandom? random = null)
    {
        if (authority is null)
            throw new InvalidOperationException("only a match played here takes a state");
        authority = new R.MatchAuthority(state, random ?? authority.Random, authority.Timing);
        LayOutState(state);
    }

    /// <summary>Lays the board out from <paramref name="state"/>: what is still being shown is dropped, the pieces
    /// stand as the state has them, and its wait is shown.</summary>
    private void LayOutState(R.MatchState state)
    {
        shows.Clear();
        StopAllRoutines();
        foreach (var target in claimTargets)
            target.StopAllRoutines();
        ui.DropPowerUpCard();
        cardShowing = false;
        showing = null;
        claimShown = null;
        shownUntil = 0;
        cardUntil = 0;
        targetTiles.Clear();
        LayOut(state);
        ShowTurnOf(state.PawnOnTurn);
        lastTurnRoll = state.LastRoll;
        if (state.Phase == R.MatchPhase.AwaitSquare)
        {
            // The roll is made: its squares are marked and the die waits.
            ShowMarked(state.Reachable);
            ui.SetUIBlocked(true);
        }
        else if (state.Phase == R.MatchPhase.AwaitFightTarget)
        {
            ShowFightOffer(new R.FightOffered(state.PawnOnTurn, state.FightTargets));
            if (state.LastRoll != 6)
                ui.SetUIBlocked(true);
        }
        else if (state.Defender >= 0)
        {
            ShowFightStart(new R.FightStarted(state.PawnOnTurn, state.Defender));
            currentPlayerFightRoll = state.AttackRoll;
        }

        waitShownFor = -1;
        ShowNext();
    }

    /// <summary>The first pawns, the pickups and the buildings of a match's first state.</summary>
    private void LayOutFirst(R.MatchState state)
    {
        pawnInstances = [];
        var pickups = new List<PowerupLocation>(state.Pickups.Length);
        foreach (var p in state.Pickups)
            pickups.Add(new PowerupLocation { Type = p.Kind, TileX = p.X, TileZ = p.Z });
        PlacePickups(pickups);
        LayOut(state);
        gameInit = true;
    }

    private void LayOut(R.MatchState state)
    {
        for (int i = 0; i < state.Pawns.Length; i++)
        {
            var p = state.Pawns[i];
            var team = p.Team;
            if (i >= pawnInstances.Count)
                AddPawn(team, p.X, p.Z);
            var pawn = pawnInstances[i];
            pawn.Transform.Position = new Vector3(p.X, 0f, p.Z);
            pawn.SetState("Idle");
            if (p.PowerUp is { } kind)
                pawn.AddPowerUp(kind);
            else if (pawn.ActivePowerUp is not null)
                pawn.RemovePowerUps();
        }

        foreach (var pickup in powerUps)
        {
            if (pickup.IsDestroyed || pickup.destroyed)
                continue;
            var at = pickup.Transform.Position;
            if (!state.Pickups.Any(l => l.X == (int)at.X && l.Z == (int)at.Z))
                GameObject.Destroy(pickup.GameObject);
        }

        for (int b = 0; b < claimTargets.Length && b < state.Buildings.Length; b++)
            claimTargets[b].SetCTData(state.Buildings[b].Owner, [.. state.Buildings[b].TargetRolls]);
    }

    /// <summary>A pawn of <paramref name="team"/> at (x, z), after every other: its first faces along the board as the
    /// start squares do, a later one as its model stands.</summary>
    private PlayerPawnCtrl AddPawn(Teams team, int x, int z)
    {
        var participant = Participants[(int)team];
        bool first = participant.Pawns.Count == 0;
        var rotation = first ? Angles.Euler(0f, InteractionsHelper.FOREST_STARTING_POSITIONS[(int)team].YRot, 0f)
            : PawnModel(participant).Transform.LocalRotation;
        var pawn = CreatePawn(participant, new Vector3(x, 0f, z), rotation);
        pawn.SetOnTurn(false);
        pawnInstances.Add(pawn);
        participant.Pawns.Add(pawn);
        return pawn;
    }

    /// <summary>The pickups lying at the start: one on each of their squares, reporting when taken.</summary>
    private void PlacePickups(List<PowerupLocation> toSpawn)
    {
        foreach (var loc in toSpawn)
        {
            var tile = PathFinder.TileAt(allTiles, loc.TileX, loc.TileZ);
            if (tile is null || powerupTemplate is null)
                continue;
            var go = World.Instantiate(powerupTemplate.GameObject, tile.Transform.Position);
            var pickup = go.GetComponent<Powerup>()!;
            pickup.Type = loc.Type;
            tile.powerup = pickup;
        }

        var tagged = World.FindObjectsWithTag("POWERUP");
        var found = new List<Powerup>(tagged.Count);
        foreach (var go in tagged)
        {
            if (go.GetComponent<Powerup>() is not { } pickup)
                continue;
            pickup.pickedUp += OnPowerupPickedUp;
            found.Add(pickup);
        }

        powerUps = found.ToArray();
    }
}
