using System.Collections.Immutable;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules;
using RulesDecision = Thornvale.Rules.Decision;

namespace Thornvale.Server.GameRole;

public sealed partial class ServerMatch
{
    /// <summary>Two decisions of one seat this close together were sent in one moment (a tap, then another before
    /// the first one's echo): the second was made for the wait the first one closed.</summary>
    private const double MIN_REACTION_SECONDS = 0.03;

    /// <summary>When every device has shown what the match sent so far: the bots and the turn limit count from here.</summary>
    private double shownUntil;

    /// <summary>Per seat: until when a decision of that seat is early. Its device is still in the first half of
    /// showing what the match sent last, so it cannot yet have seen the wait the match is in.</summary>
    private readonly double[] earlyUntil = new double[3];

    /// <summary>Per seat: the decision count when it was last sent a state for a refusal (a flood of refused decisions
    /// gets one state, not one each).</summary>
    private readonly int[] refusedAt = [-1, -1, -1];
    private readonly double[] refusedTime = new double[3];

    private (int Count, int Seat) waitKey = (-1, -1);
    private double waitSince;
    private bool warned;

    /// <summary>The match waits for a person's or a bot's decision (always, until it ends: the server never plays
    /// anything out).</summary>
    public bool WaitsForDecision => !Ended;

    /// <summary>The devices are still showing what the match sent last (by the rules' presentation times).</summary>
    public bool Presenting => now < shownUntil;

    /// <summary>The seat the match waits for, or -1.</summary>
    public int WaitingSeat => Ended ? -1 : state.DecidingSeat;

    /// <summary>Decisions applied so far.</summary>
    public int DecisionCount => state.DecisionCount;

    /// <summary>A decision of <paramref name="seat"/>: applied when it is legal now and was made for the wait the match
    /// is in; otherwise refused, and the seat is sent the whole state so that a device that drifted converges at
    /// once. True when it was applied.</summary>
    public bool Decide(int seat, Decision decision)
    {
        if (seat < 0 || seat >= Seats.Count || Seats[seat].IsBotSeat || Seats[seat].BotPlaying || Ended)
        {
            Refuse(seat, decision, "not this seat's to decide");
            return false;
        }

        var rules = ToRules(seat, decision);
        if (!MatchRules.IsLegal(state, rules))
        {
            Refuse(seat, decision, "not legal now");
            return false;
        }

        if (now < earlyUntil[seat])
        {
            // Sent before the seat's device could have shown what came before: it was meant for the wait that the
            // last decision closed (a tap, then another before the echo), not for this one.
            Refuse(seat, decision, "made for the wait before");
            return false;
        }

        Apply(rules, seat);
        return true;
    }

    private static RulesDecision ToRules(int seat, Decision d) => d.Kind switch
    {
        DecisionKind.Roll => RulesDecision.Roll(seat),
        DecisionKind.Square => RulesDecision.Square(seat, d.X, d.Z),
        DecisionKind.FightTarget => RulesDecision.FightTarget(seat, d.X),
        _ => RulesDecision.Sleep(seat),
    };

    private void Refuse(int seat, Decision decision, string why)
    {
        logger.LogInformation("match {Match}: refused {Decision} from seat {Seat}: {Why}", Id, decision, seat, why);
        if (seat < 0 || seat >= Seats.Count)
            return;
        if (refusedAt[seat] == state.DecisionCount && now - refusedTime[seat] < 1)
            return;
        refusedAt[seat] = state.DecisionCount;
        refusedTime[seat] = now;
        SendState(seat, requested: false);
    }

    /// <summary>A decision the match makes itself (a bot's, the turn limit, a seat dropped or back).</summary>
    private void ApplyOwn(RulesDecision decision)
    {
        if (MatchRules.IsLegal(state, decision))
            Apply(decision, -1);
    }

    /// <summary>Applies a legal decision, echoes what it caused and moves the presentation clock on.
    /// <paramref name="bySeat"/> is the person whose device sent it (-1: the server's own).</summary>
    private void Apply(RulesDecision decision, int bySeat)
    {
        var before = state;
        var step = MatchRules.Apply(before, decision, random);
        state = step.State;
        RecordApplied(decision, step);
        applied.Add(decision);
        Echo(before, decision, step.Events, bySeat);
        if (state.IsOver)
            Broadcast(Reveal());

        double show = PresentationTime.Of(step.Events);
        // A person decides only once their device has shown everything before: what is shown now starts now.
        shownUntil = (bySeat >= 0 ? now : Math.Max(shownUntil, now)) + show;
        for (int seat = 0; seat < earlyUntil.Length && seat < Seats.Count; seat++)
        {
            double showing = seat == bySeat ? UntilSenderDecides(decision, step.Events) : shownUntil - now;
            earlyUntil[seat] = now + Math.Max(seat == bySeat ? MIN_REACTION_SECONDS : 0, showing / 2);
        }
    }

    /// <summary>How long the sender's own device shows what its decision caused before it can offer the next wait:
    /// its die tumbled before it sent the roll, and a fight offered on a pickup's square is offered while the card
    /// still shows (the walk is all it waits for).</summary>
    private static double UntilSenderDecides(RulesDecision decision, ImmutableArray<MatchEvent> events)
    {
        bool offered = false;
        foreach (var e in events)
            offered |= e is FightOffered;
        double showing = 0;
        foreach (var e in events)
        {
            if (offered && e is PickupTaken)
                break;
            showing += PresentationTime.Of(e);
        }

        if (decision.Kind == Rules.DecisionKind.Roll)
            showing = Math.Max(0, showing - PresentationTime.DIE_TUMBLE);
        return showing;
    }

    // ---- the bots, the turn limit, dropped players and an empty match ----

    private int Supervise()
    {
        bool anyPerson = false, anyConnected = false;
        foreach (var s in Seats)
        {
            if (s.IsBotSeat)
                continue;
            anyPerson = true;
            if (s.Connected)
            {
                anyConnected = true;
            }
            else if (!s.BotPlaying && now - s.AwaySince >= settings.DropGraceSeconds)
            {
                s.BotPlaying = true;
                s.Participant.IsBot = true;
                ApplyOwn(RulesDecision.Dropped(s.Index));
                logger.LogInformation("match {Match}: a bot plays seat {Seat} until its player is back", Id, s.Index);
            }
        }

        if (anyPerson && !anyConnected)
        {
            if (now - nobodySince >= settings.AbandonSeconds)
            {
                Kill("nobody connected for " + settings.AbandonSeconds + " s");
                return 0;
            }
        }
        else
        {
            nobodySince = now;
        }

        // The bots decide once the devices have shown what came before; a bot's turn may follow a bot's turn.
        int made = 0;
        while (!Ended && now >= shownUntil && state.Seats[state.DecidingSeat].PlayedByBots && made < 64)
        {
            if (MatchBot.Choose(state, state.DecidingSeat) is not { } choice)
                break;
            Apply(choice, -1);
            made++;
        }

        if (Ended)
            return made;

        int seat = state.DecidingSeat;
        if (state.Seats[seat].PlayedByBots)
            return made;

        // The limit is on a person's thinking: it counts from the moment the devices have shown the wait.
        var key = (state.DecisionCount, seat);
        if (key != waitKey)
        {
            waitKey = key;
            waitSince = Math.Max(now, shownUntil);
            warned = false;
        }

        double waited = now - waitSince;
        if (!warned && waited >= settings.TurnLimitSeconds - settings.TurnWarningSeconds)
        {
            warned = true;
            Broadcast(new ParsedMessage(MessageType.AtTurnEnd, ""));
        }

        if (waited >= settings.TurnLimitSeconds)
        {
            logger.LogInformation("match {Match}: seat {Seat} ran out of time", Id, seat);
            ApplyOwn(RulesDecision.TurnLimit());
            made++;
        }

        return made;
    }
}
