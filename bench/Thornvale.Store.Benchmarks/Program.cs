using System.Globalization;
using Thornvale.Server.Persistence;
using Thornvale.Store.Benchmarks;

// Figures for the server's store alone (no network): operations per second and p50/p99 time of
// one operation, with several concurrent callers, on SQLite and, when a connection string is
// given, on PostgreSQL.
// Run with: dotnet run -c Release --project bench/Thornvale.Store.Benchmarks [accounts] [postgres-connection-string]
// (or set THORNVALE_BENCH_POSTGRES). Each run uses a fresh SQLite file or a fresh PostgreSQL schema.
// Purchases against a big owned-items table:
//   dotnet run -c Release --project bench/Thornvale.Store.Benchmarks purchases [rows] [postgres-connection-string] [--without-index]
// The decision recorder (every match appending as fast as its commits come back):
//   dotnet run -c Release --project bench/Thornvale.Store.Benchmarks records [matches] [seconds] [postgres-connection-string]
if (args.Length > 0 && args[0] == "records")
{
    int matches = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
    double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 10;
    string? pg = args.Length > 3 ? args[3] : Environment.GetEnvironmentVariable("THORNVALE_BENCH_POSTGRES");
    await RecordBench.RunAsync(StoreProvider.Sqlite, null, matches, seconds);
    if (!string.IsNullOrEmpty(pg))
    {
        await RecordBench.RunAsync(StoreProvider.PostgreSql, pg, matches, seconds);
    }

    return;
}

if (args.Length > 0 && args[0] == "purchases")
{
    bool withIndex = !args.Contains("--without-index");
    var rest = args.Skip(1).Where(a => a != "--without-index").ToArray();
    int rows = rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 2_000_000;
    string? pg = rest.Length > 1 ? rest[1] : Environment.GetEnvironmentVariable("THORNVALE_BENCH_POSTGRES");
    await PurchaseScaleBench.RunAsync(StoreProvider.Sqlite, null, rows, withIndex);
    if (!string.IsNullOrEmpty(pg))
    {
        await PurchaseScaleBench.RunAsync(StoreProvider.PostgreSql, pg, rows, withIndex);
    }

    return;
}

int accounts = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
string? postgres = args.Length > 1 ? args[1] : Environment.GetEnvironmentVariable("THORNVALE_BENCH_POSTGRES");

await StoreBench.RunAsync(StoreProvider.Sqlite, null, accounts);
if (!string.IsNullOrEmpty(postgres))
{
    await StoreBench.RunAsync(StoreProvider.PostgreSql, postgres, accounts);
}
else
{
    Console.WriteLine("PostgreSQL: skipped (no connection string given)");
}
