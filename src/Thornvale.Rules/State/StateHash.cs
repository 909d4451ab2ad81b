using System.Buffers.Binary;
using System.Globalization;

namespace Thornvale.Rules;

/// <summary>A stable hash of a match state: FNV-1a (64 bit) over a canonical encoding of every field in a fixed
/// order, little-endian. The same state gives the same hash on every machine and runtime, so a replay, a device and
/// the server can compare states by it.</summary>
public static class StateHash
{
    private const ulong OFFSET = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    public static ulong Of(MatchState state)
    {
        ulong hash = OFFSET;
        foreach (byte b in Encode(state))
            hash = unchecked((hash ^ b) * PRIME);
        return hash;
    }

    /// <summary>The hash as 16 hexadecimal digits.</summary>
    public static string Text(MatchState state) => Of(state).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>The canonical encoding: every field, counts before lists.</summary>
    public static byte[] Encode(MatchState s)
    {
        var w = new List<int>(64 + s.Pawns.Length * 4 + s.Buildings.Length * 5 + s.Pickups.Length * 3)
        {
            s.Board.Id, s.Seats.Length,
        };
        foreach (var seat in s.Seats)
            w.Add((seat.IsBot ? 1 : 0) | (seat.Dropped ? 2 : 0));
        w.Add(s.Pawns.Length);
        foreach (var p in s.Pawns)
        {
            w.Add((int)p.Team);
            w.Add(p.X);
            w.Add(p.Z);
            w.Add(p.PowerUp is { } k ? (int)k : -1);
        }

        w.Add(s.Buildings.Length);
        foreach (var b in s.Buildings)
        {
            w.Add((int)b.Owner);
            w.Add(b.TargetRolls.Length);
            w.AddRange(b.TargetRolls);
        }

        w.Add(s.Pickups.Length);
        foreach (var p in s.Pickups)
        {
            w.Add((int)p.Kind);
            w.Add(p.X);
            w.Add(p.Z);
        }

        w.AddRange([s.PawnOnTurn, (int)s.Phase, s.LastRoll, s.Reachable.Length]);
        w.AddRange(s.Reachable);
        w.Add(s.FightTargets.Length);
        w.AddRange(s.FightTargets);
        w.AddRange([s.Defender, s.AttackRoll, s.Turns, s.Tutorial ? 1 : 0, s.TutorialStep, s.DecisionCount, (int)s.Winner]);

        var bytes = new byte[w.Count * 4];
        for (int i = 0; i < w.Count; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), w[i]);
        return bytes;
    }
}
