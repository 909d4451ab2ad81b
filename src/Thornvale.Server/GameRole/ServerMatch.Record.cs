using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules;
using Thornvale.Rules.Records;
using RulesDecision = Thornvale.Rules.Decision;

namespace Thornvale.Server.GameRole;

// The match's record: every applied decision is written before anything that follows it reaches a device. What the
// match sends waits, in order, behind the write of the last decision applied before it; messages that follow no
// unwritten decision go at once.
public sealed partial class ServerMatch
{
    private readonly Queue<(Task Gate, IMatchLink To, ParsedMessage Message)> outbox = new();
    private Task gate = Task.CompletedTask;
    private int recorded;
    private bool holeLogged;

    /// <summary>Writes decision n of the match (its record); the task completes once it is committed.</summary>
    internal Func<Guid, int, RecordedDecision, Task>? Record { get; set; }

    /// <summary>Told the hash of the match's last state once it ended (won or dead), for its record.</summary>
    internal Action<ServerMatch, string>? Closed { get; set; }

    /// <summary>Messages waiting for their decision's write.</summary>
    public int Unsent => outbox.Count;

    /// <summary>Which copy of the match this is: its writes are stored only while the match's row has this epoch.</summary>
    public int Epoch { get; init; }

    /// <summary>Another node took the match over (its row has a later epoch): this copy stopped, sending nothing more.</summary>
    public bool Stale { get; private set; }

    /// <summary>Told once when the copy went stale (its devices are to look the match up again).</summary>
    internal Action<ServerMatch>? WentStale { get; set; }

    /// <summary>Completes once every decision applied so far is written (faulted when one could not be).</summary>
    internal Task Written => gate;

    private void RecordApplied(RulesDecision decision, MatchStep step)
    {
        if (Record is not { } record)
            return;
        var task = record(Id, recorded++, MatchRecordBuilder.Recorded(decision, step, now));
        gate = task;
        if (!task.IsCompleted)
            task.ContinueWith(_ => Post(m => m.Flush()), TaskScheduler.Default);
    }

    /// <summary>Sends <paramref name="msg"/> to a seat or a watcher once every decision applied before it is written.</summary>
    private void Out(IMatchLink seat, ParsedMessage msg)
    {
        if (Stale)
            return;
        if (outbox.Count == 0 && gate.IsCompleted)
        {
            if (Fenced(gate))
                return;
            Observe(gate);
            seat.Deliver(msg);
            return;
        }

        outbox.Enqueue((gate, seat, msg));
    }

    /// <summary>Sends what waited for writes that are done now, in order.</summary>
    internal void Flush()
    {
        while (outbox.TryPeek(out var next) && next.Gate.IsCompleted)
        {
            outbox.Dequeue();
            if (Fenced(next.Gate))
                return;
            Observe(next.Gate);
            next.To.Deliver(next.Message);
        }
    }

    // A write refused by the epoch: another copy of the match is the one now, and this one stops where it stands. What it
    // applied after its last stored decision was never shown to anyone.
    private bool Fenced(Task write)
    {
        if (!Stale && !(write.IsFaulted && write.Exception!.InnerException is StaleCopyException))
            return false;
        if (!Stale)
        {
            Stale = true;
            outbox.Clear();
            logger.LogWarning("match {Match}: this copy (epoch {Epoch}) was taken over by another node; it stops and sends nothing more", Id, Epoch);
            WentStale?.Invoke(this);
        }

        return true;
    }

    // A write the recorder could not make after its own retries: the record has a hole from here, which is said once.
    // The match plays on (its players are not stopped by the database), and its end state still reaches the store.
    private void Observe(Task write)
    {
        if (write.IsFaulted && !holeLogged)
        {
            holeLogged = true;
            logger.LogError("match {Match}: its record could not be written from decision {Decision}: {Failure}", Id, recorded,
                Log.Describe(write.Exception!.InnerException ?? write.Exception));
        }
    }
}
