using Npgsql;

namespace Thornvale.Cluster.Tests;

/// <summary>What the database says about money after a run, read from inside the devices' namespace (the only way
/// to the database host): every problem found, as a line; none when all is well.</summary>
internal static class LedgerCheck
{
    public static List<string> Problems(NetnsLab lab, string fromHost, string connectionString) => NamespaceThread.Run(lab.Ns(fromHost), () =>
    {
        var problems = new List<string>();
        // Connections are made on this thread, so their sockets are in its namespace; none is pooled for later.
        using var db = new NpgsqlConnection(connectionString + ";Pooling=false");
        db.Open();
        Collect(db, problems, "gold {1} of account {0} is not its ledger's sum {2}",
            "SELECT a.id, a.gold, COALESCE(SUM(g.amount), 0) FROM accounts a LEFT JOIN gold_ledger g ON g.account_id = a.id GROUP BY a.id, a.gold HAVING a.gold <> COALESCE(SUM(g.amount), 0)");
        Collect(db, problems, "account {0} paid {2} fees for match {1}",
            "SELECT account_id, match_id, COUNT(*) FROM gold_ledger WHERE reason = 'MatchFee' AND amount < 0 GROUP BY account_id, match_id HAVING COUNT(*) > 1");
        Collect(db, problems, "account {0} got {2} fees back for match {1}",
            "SELECT account_id, match_id, COUNT(*) FROM gold_ledger WHERE reason = 'MatchFee' AND amount > 0 GROUP BY account_id, match_id HAVING COUNT(*) > 1");
        Collect(db, problems, "account {0} was rewarded {2} times for match {1}",
            "SELECT account_id, match_id, COUNT(*) FROM gold_ledger WHERE reason = 'MatchReward' GROUP BY account_id, match_id HAVING COUNT(*) > 1");
        Collect(db, problems, "account {0} sits in {1} lobbies",
            "SELECT account_id, COUNT(*) FROM lobby_seats WHERE account_id IS NOT NULL GROUP BY account_id HAVING COUNT(*) > 1");
        return problems;
    });

    /// <summary>Runs a query on the database from inside the namespace and gives its rows as text.</summary>
    public static List<string[]> Rows(NetnsLab lab, string fromHost, string connectionString, string sql) => NamespaceThread.Run(lab.Ns(fromHost), () =>
    {
        using var db = new NpgsqlConnection(connectionString + ";Pooling=false");
        db.Open();
        using var command = new NpgsqlCommand(sql, db);
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!)]);
        return rows;
    });

    private static void Collect(NpgsqlConnection db, List<string> problems, string format, string sql)
    {
        using var command = new NpgsqlCommand(sql, db);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            problems.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, [.. Enumerable.Range(0, reader.FieldCount).Select(reader.GetValue)]));
    }
}
