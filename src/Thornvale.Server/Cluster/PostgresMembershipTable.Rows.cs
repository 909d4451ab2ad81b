/*
 * Turns one membership entry into the positional parameters of a row, and a row back into an
 * entry. Bind adds its values and Entry reads its ordinals in the order of COLUMNS, so those three
 * and the numbered placeholders in the SQL must change together. Times are kept as Unix
 * milliseconds, also inside the suspicions' text.
 */
using System.Globalization;
using Npgsql;
using Orleans;
using Orleans.Runtime;

namespace Thornvale.Server.Cluster;

// How one member's entry is kept in its row.
internal sealed partial class PostgresMembershipTable
{
    /// <summary>
    /// Ordinals 0 to 7 for Entry; the read appends etag after them, at ordinal 8.
    /// </summary>
    private const string COLUMNS = "silo, silo_name, host_name, status, proxy_port, suspects, started_at, alive_at";

    /// <summary>Suspicions a row keeps at most: a row read back from the database is never trusted to be small.</summary>
    private const int MAX_SUSPECTS = 64;

    // $1 the cluster, $2 to $9 the columns.
    private void Bind(NpgsqlCommand command, MembershipEntry entry)
    {
        // Parameters are unnamed, so the order of these calls alone decides their numbers;
        // UpdateRow adds its tag afterwards as $10.
        command.Parameters.AddWithValue(clusterId);
        command.Parameters.AddWithValue(entry.SiloAddress.ToParsableString());
        command.Parameters.AddWithValue(entry.SiloName ?? "");
        command.Parameters.AddWithValue(entry.HostName ?? "");
        command.Parameters.AddWithValue((int)entry.Status);
        command.Parameters.AddWithValue(entry.ProxyPort);
        command.Parameters.AddWithValue(Suspects(entry.SuspectTimes));
        command.Parameters.AddWithValue(Millis(entry.StartTime));
        command.Parameters.AddWithValue(Millis(entry.IAmAliveTime));
    }

    private static MembershipEntry Entry(NpgsqlDataReader reader) => new()
    {
        SiloAddress = SiloAddress.FromParsableString(reader.GetString(0)),
        SiloName = reader.GetString(1),
        HostName = reader.GetString(2),
        Status = (SiloStatus)reader.GetInt32(3),
        ProxyPort = reader.GetInt32(4),
        SuspectTimes = Suspects(reader.GetString(5)),
        StartTime = Time(reader.GetInt64(6)),
        IAmAliveTime = Time(reader.GetInt64(7)),
    };

    // "silo|ticks" per suspicion, separated by ';' (a silo's parsable form holds neither).
    private static string Suspects(List<Tuple<SiloAddress, DateTime>>? suspects) =>
        suspects is null ? "" : string.Join(';', suspects.Select(s => s.Item1.ToParsableString() + "|" + Millis(s.Item2).ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// A piece with no bar, nothing before it or no number after it is skipped, yet counts towards
    /// the cap.
    /// </summary>
    private static List<Tuple<SiloAddress, DateTime>> Suspects(string text)
    {
        var suspects = new List<Tuple<SiloAddress, DateTime>>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries).Take(MAX_SUSPECTS))
        {
            int bar = part.LastIndexOf('|');
            if (bar > 0 && long.TryParse(part.AsSpan(bar + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long at))
                suspects.Add(Tuple.Create(SiloAddress.FromParsableString(part[..bar]), Time(at)));
        }

        return suspects;
    }

    /// <summary>
    /// The kind is set without shifting the clock, since an unspecified one would be read as local
    /// time. An unset time is stored as 0 and comes back as the start of 1970.
    /// </summary>
    private static long Millis(DateTime time) =>
        time == default ? 0 : new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>
    /// Clamped because the conversion throws outside its range: -5 gives the start of 1970.
    /// </summary>
    private static DateTime Time(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(millis, 0, 253_402_300_799_999)).UtcDateTime;
}
