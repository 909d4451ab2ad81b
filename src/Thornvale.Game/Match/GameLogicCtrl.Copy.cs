using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

// Online, the device keeps its own copy of the rules state: laid out from the server's state message, advanced by
// each of the server's echoes (a roll with the face the server drew) through the same rules, and presented as offline.
// An echo the copy cannot apply means the device drifted: nothing of it is applied and the state is asked for; a
// state from the server always replaces the copy.
public sealed partial class GameLogicCtrl
{
    /// <summary>The device's copy of the server's rules state (null before the first state, and offline).</summary>
    private R.MatchState? copy;

    /// <summary>Echoes carry every face, so the copy never draws; the rules still want a generator to hand.</summary>
    private readonly R.MatchRandom neverDrawn = R.MatchRandom.FromSeed(0);

    /// <summary>This device follows a game server's match through its own rules state.</summary>
    private bool FollowsServer => IsOnline && !match.TutorialMode;

    /// <summary>Applies the server's echo of a decision to the copy and presents what it caused.</summary>
    private void ApplyEcho(R.Decision decision, string kind)
    {
        if (copy is null || gameEnded)
            return;
        if (R.MatchRules.TryApply(copy, decision, neverDrawn) is not { } step)
        {
            DropFromServer(kind, decision + " is not a decision this device's state waits for");
            return;
        }

        copy = step.State;
        Show(step);
    }

    /// <summary>The seat the copy waits for, or −1.</summary>
    private int CopySeat => copy is { IsOver: false } c ? c.DecidingSeat : -1;

    private void OnEchoedSquare(GSTilePicked picked)
    {
        if (picked.Tile is not { } at)
        {
            DropFromServer("PickTileToMove", "no square named");
            return;
        }

        ApplyEcho(R.Decision.Square(CopySeat, at.X, at.Z), "PickTileToMove");
    }

    private void OnEchoedSleep() => ApplyEcho(R.Decision.Sleep(CopySeat), "SleepTurn");

    private void OnEchoedFightTarget(int pawn) => ApplyEcho(R.Decision.FightTarget(CopySeat, pawn), "PickFightTarget");

    private void OnEchoedRoll(int face)
    {
        if (!RollRefused() && face is >= 1 and <= 6)
            ApplyEcho(R.Decision.Roll(CopySeat, face), "RollDice");
    }

    /// <summary>A roll message names the pawn on turn: another than the copy's means the device drifted.</summary>
    private void OnEchoedPawnOnTurn(int pot)
    {
        rollRefused = false;
        if (copy is null || gameEnded || pot == copy.PawnOnTurn)
            return;
        if (pot < 0 || pot >= copy.Pawns.Length)
        {
            rollRefused = true;
            DropFromServer("turn", "no pawn " + pot);
            return;
        }

        // The server's turn is another pawn's: this device drifted. That turn begins here, from its start, until the
        // state asked for lays the board out as the server has it.
        copy = copy with
        {
            PawnOnTurn = pot,
            Phase = R.MatchPhase.AwaitRoll,
            LastRoll = 0,
            Reachable = [],
            FightTargets = [],
            Defender = -1,
            AttackRoll = 0,
        };
        LayOutState(copy);
        RefreshGameState();
    }

    /// <summary>The server's whole state: it replaces the copy, and the board is laid out from it.</summary>
    private void OnStateCopied(InitGameVM message)
    {
        // The end screen stays. A state showing the server's end still lays out the board under it: a walk the last
        // turns cut short here (its repair was on its way) is put right.
        if (gameEnded)
        {
            if (CopyOf(message) is { } final && final.Tower.Owner != R.Teams.None)
                LayOut(final);
            return;
        }

        if (CopyOf(message) is not { } state)
        {
            if (!RefreshPending)
                refreshGSRoutine = StartRoutine(RetryRefreshGS());
            return;
        }

        StopRefresh();
        var players = message.Players!;
        if (!gameInit)
        {
            SetUpSeats(message);
            copy = state;
            LayOutFirst(state);
        }
        else
        {
            for (int i = 0; i < Participants.Count && i < players.Count; i++)
                Participants[i].IsDC = players[i].IsDC;
            // A replay going back in time takes pawns away and lays pickups down again.
            MatchBoardTo(message.Pawns!, message.PowerupLocations ?? []);
            copy = state;
        }

        LayOutState(state);
        if (TowerOwner() is { } winner)
            EndFromState(winner);
    }

    /// <summary>The rules state <paramref name="m"/> describes, or null when it cannot be laid out on this board. A part
    /// that does not fit (a pawn off the board, a building's owner or rolls, a power-up of no kind, a fight against
    /// nobody) is dropped with a log line and the rest is taken, as far as the rules find the result sound.</summary>
    private R.MatchState? CopyOf(InitGameVM m)
    {
        if (CheckState(m) is { } why)
        {
            Log.Write("dropped an InitGame message: " + why);
            return null;
        }

        var b = rulesBoard ??= SceneBoard.Of(board, tiles, claimTargets);
        var before = copy;
        var pawns = CopiedPawns(m.Pawns!, before);
        var buildings = new R.BuildingState[b.Buildings.Count];
        for (int i = 0; i < buildings.Length; i++)
        {
            var ct = m.ClaimTargets is { } list && i < list.Count ? list[i] : null;
            if (ct?.RollsToOwn is not { } rolls || ct.OwnedBy is < Teams.None or > Teams.Green || rolls.Count > MAX_TARGET_ROLLS
                || rolls.Exists(r => r is < 1 or > DiceRoller.FACES))
            {
                Log.Write("dropped building " + i + " of the match state: not an owner and rolls");
                buildings[i] = before?.Buildings[i] ?? new R.BuildingState(R.Teams.None, []);
                continue;
            }

            buildings[i] = new R.BuildingState(ct.OwnedBy, [.. rolls]);
        }

        var pickups = new List<R.Pickup>();
        foreach (var loc in m.PowerupLocations ?? [])
        {
            if (loc is not null && Enum.IsDefined(loc.Type))
                pickups.Add(new R.Pickup(loc.Type, loc.TileX, loc.TileZ));
            else
                Log.Write("dropped a power-up of the match state: " + (loc is null ? "none" : "no kind " + (int)loc.Type));
        }

        var seats = new R.SeatState[m.Players!.Count];
        for (int i = 0; i < seats.Length; i++)
            seats[i] = new R.SeatState(false, m.Players[i]?.IsDC ?? false);

        var state = new R.MatchState
        {
            Board = b,
            Seats = [.. seats],
            Pawns = [.. pawns],
            Buildings = [.. buildings],
            Pickups = [.. pickups],
            PawnOnTurn = m.PlayerOnTurn,
            Phase = R.MatchPhase.AwaitRoll,
            Turns = before?.Turns ?? 0,
            DecisionCount = before?.DecisionCount ?? 0,
        };
        if (state.PawnOnTurn >= pawns.Count)
        {
            Log.Write("dropped an InitGame message: no pawn " + state.PawnOnTurn + " on turn");
            return null;
        }

        state = WaitOf(state, m);
        if (R.StateCheck.Problems(state) is { Count: > 0 } problems)
        {
            Log.Write("dropped an InitGame message: " + problems[0]);
            return null;
        }

        return state;
    }

    /// <summary>The pawns of a state: a pawn the board has already stays where it was when its entry does not fit; a
    /// later one is added when it fits and its team has room.</summary>
    private List<R.PawnState> CopiedPawns(List<GSPawn> named, R.MatchState? before)
    {
        int existing = before?.Pawns.Length ?? Participants.Count;
        var pawns = new List<R.PawnState>(Math.Min(named.Count, R.StateCheck.MAX_PAWNS));
        var perTeam = new int[Participants.Count];
        for (int k = 0; k < named.Count; k++)
        {
            var entry = named[k];
            R.PowerUpType? carried = null;
            if (entry?.ActivePowerup is { } kind)
            {
                if (Enum.IsDefined(kind))
                    carried = kind;
                else
                    Log.Write("dropped the power-up of pawn " + k + " of the match state: no kind " + (int)kind);
            }

            bool fits = entry is not null && IsPawnSpot(entry.Position);
            if (k < existing)
            {
                var team = before is { } b ? b.Pawns[k].Team : (R.Teams)k;
                if (!fits)
                    Log.Write("dropped pawn " + k + " of the match state: not on a square of the board");
                pawns.Add(fits ? new R.PawnState(team, entry!.Position!.X, entry.Position.Z, carried) : before!.Pawns[k]);
                perTeam[(int)team]++;
                continue;
            }

            if (!fits || !IsSeat(entry!.Team))
            {
                Log.Write("dropped pawn " + k + " of the match state: " + (fits ? "no team " + (int)entry!.Team : "not on a square of the board"));
                continue;
            }

            if (perTeam[(int)entry.Team] >= MAX_PAWNS_PER_TEAM)
                continue;
            perTeam[(int)entry.Team]++;
            pawns.Add(new R.PawnState(entry.Team, entry.Position!.X, entry.Position.Z, carried));
        }

        return pawns;
    }

    /// <summary>What the state waits for: a fight's roll, a fight target, the square for the turn's roll, or a roll.</summary>
    private R.MatchState WaitOf(R.MatchState state, InitGameVM m)
    {
        int e = m.FoughtPawnIdx;
        if (e >= 0 && (e >= state.Pawns.Length || state.Pawns[e].Team == state.OnTurn.Team))
            Log.Write("dropped the fight of the match state: pawn " + e + " cannot be attacked");
        else if (e >= 0)
        {
            return state with
            {
                Defender = e,
                LastRoll = m.LastRoll,
                AttackRoll = m.RollForCurrent,
                Phase = m.RollForCurrent > 0 ? R.MatchPhase.AwaitDefenceRoll : R.MatchPhase.AwaitAttackRoll,
            };
        }

        if (m.TargetablePawns is { Count: > 0 } named)
        {
            var targets = new List<int>(named.Count);
            foreach (var n in named)
                for (int i = 0; i < state.Pawns.Length; i++)
                    if (n?.Position is { } at && state.Pawns[i].IsAt(at.X, at.Z) && state.Pawns[i].Team != state.OnTurn.Team && !targets.Contains(i))
                        targets.Add(i);
            return targets.Count == 0 ? state : state with { Phase = R.MatchPhase.AwaitFightTarget, FightTargets = [.. targets], LastRoll = m.LastRoll };
        }

        if (m.LastRoll > 0)
        {
            // The squares the turn's roll marked are the rules' own: the roll applied again from the turn's start.
            var rolled = R.MatchRules.TryApply(state, R.Decision.Roll(state.DecidingSeat, m.LastRoll), neverDrawn);
            return rolled?.State.Phase == R.MatchPhase.AwaitSquare ? rolled.State with { DecisionCount = state.DecisionCount } : state;
        }

        return state;
    }

    private void SetUpSeats(InitGameVM state)
    {
        var players = state.Players!;
        for (int i = 0; i < Participants.Count; i++)
        {
            var seat = players[i] ?? new PlayerShortInfoVM();
            var participant = Participants[i];
            participant.Name = seat.Name ?? "";
            participant.AvaIdx = StoredIndex.Check(seat.AvaIdx, AVATAR_COUNT, "Avatar of seat " + i, "avatars");
            participant.IsBot = false;
            participant.ModelIndex = seat.Pawns;
            participant.IsNetworkPlayer = i != state.IndexInGame;
            participant.IsDC = seat.IsDC;
        }
    }
}
