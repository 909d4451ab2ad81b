using System.Globalization;
using Npgsql;
using Thornvale.Rules;
using Thornvale.TestSupport.Devices;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// A match's record replayed offline (its seed, board, seats and applied decisions as the database holds them),
/// told as the echoes a device hears: every run of echoes a device logged must be found in it, in order, whole.
/// </summary>
internal static class RecordCheck
{
    /// <summary>What is wrong with the devices' logs against the match's replayed record; empty when nothing is.</summary>
    public static List<string> Problems(NetnsLab lab, string fromHost, string connectionString, Guid matchId, IEnumerable<PacedDevice> devices)
    {
        var heard = Replayed(lab, fromHost, connectionString, matchId);
        var problems = new List<string>();
        foreach (var device in devices)
        {
            var log = device.EchoLog();
            int start = 0;
            while (start < log.Count)
            {
                int end = log.IndexOf(PacedDevice.LAID_OUT, start + 1);
                var run = log.GetRange(start, (end < 0 ? log.Count : end) - start).Where(e => e != PacedDevice.LAID_OUT).ToList();
                if (run.Count > 0 && !Contains(heard, run))
                    problems.Add($"match {matchId}: a device heard [{string.Join("; ", run)}], not in its record's replay [{string.Join("; ", heard)}]");
                start = end < 0 ? log.Count : end;
            }
        }

        return problems;
    }

    private static bool Contains(List<string> all, List<string> run)
    {
        for (int i = 0; i + run.Count <= all.Count; i++)
        {
            if (all.Skip(i).Take(run.Count).SequenceEqual(run))
                return true;
        }

        return false;
    }

    /// <summary>The echoes a device hears of the record's decisions, replayed from the seed.</summary>
    private static List<string> Replayed(NetnsLab lab, string fromHost, string connectionString, Guid matchId)
    {
        var (seed, board, bots, decisions) = NamespaceThread.Run(lab.Ns(fromHost), () =>
        {
            using var db = new NpgsqlConnection(connectionString + ";Pooling=false");
            db.Open();
            string id = matchId.ToString("D");
            long seed;
            int board;
            using (var match = new NpgsqlCommand("SELECT seed, board FROM matches WHERE id = @id", db))
            {
                match.Parameters.AddWithValue("id", id);
                using var reader = match.ExecuteReader();
                if (!reader.Read())
                    throw new InvalidOperationException("match " + id + " has no record");
                (seed, board) = (reader.GetInt64(0), reader.GetInt32(1));
            }

            var bots = new List<bool>();
            using (var seats = new NpgsqlCommand("SELECT account_id IS NULL FROM match_seats WHERE match_id = @id ORDER BY seat", db))
            {
                seats.Parameters.AddWithValue("id", id);
                using var reader = seats.ExecuteReader();
                while (reader.Read())
                    bots.Add(reader.GetBoolean(0));
            }

            var decisions = new List<Decision>();
            using (var rows = new NpgsqlCommand("SELECT seat, kind, x, z, pawn, value FROM match_decisions WHERE match_id = @id ORDER BY seq", db))
            {
                rows.Parameters.AddWithValue("id", id);
                using var reader = rows.ExecuteReader();
                while (reader.Read())
                    decisions.Add(new Decision((DecisionKind)reader.GetInt32(1), reader.GetInt32(0), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5)));
            }

            return (seed, board, bots, decisions);
        });

        var heard = new List<string>();
        int applied = 0;
        var result = MatchReplay.Play(new MatchSetup(MatchBoard.ForBoard(board), [.. bots]), seed, decisions, step =>
        {
            var decision = decisions[applied++];
            if (decision.Kind is DecisionKind.PickSquare or DecisionKind.PickFightTarget)
            {
                heard.Add(PacedDevice.Describe(decision));
                return;
            }

            // A drop or a return is not echoed; a roll is heard with its value, the turn limit as the roll or sleep it made.
            foreach (var e in step.Events)
            {
                if (e is Rolled r)
                {
                    heard.Add(PacedDevice.Describe(Decision.Roll(0, r.Value)));
                    return;
                }

                if (e is Slept)
                {
                    heard.Add(PacedDevice.Describe(Decision.Sleep(0)));
                    return;
                }
            }
        });
        if (result.Refused is { } refused)
            throw new InvalidOperationException("the record of match " + matchId + " does not replay: " + refused + " is not legal where it stands");
        return heard;
    }
}
