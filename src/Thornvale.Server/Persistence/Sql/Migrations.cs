/*
 * Loads the embedded schema scripts once, checks their numbering and brings a database up to the
 * newest one. ApplyAsync opens one durable write transaction, takes the migration lock, reads the
 * highest recorded version and runs the scripts above it. The commit comes last, so a failing
 * script leaves neither its tables nor its version row behind.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Thornvale.Server.Persistence.Sql;

/// <summary>
/// Numbered schema scripts ("0001_initial.sql" …) embedded in the server. At start-up every
/// script newer than the database's version runs, in order, in one transaction together with
/// its row in schema_migrations; a database newer than this server is refused.
/// </summary>
internal static partial class Migrations
{
    private const string RESOURCE_PREFIX = "Thornvale.Server.Migrations.";

    public sealed record Script(int Version, string Name, string Sql);

    public static IReadOnlyList<Script> All { get; } = Load();

    /// <summary>
    /// Indexing the last element relies on Load returning a sorted list that is not empty.
    /// </summary>
    public static int Latest => All[^1].Version;

    public static async Task ApplyAsync(SqlDialect dialect, TimeProvider time, CancellationToken ct)
    {
        await using var scope = await dialect.BeginWriteAsync(durable: true, ct);
        // The lock must come before the version is read. Otherwise two nodes starting together
        // could both see the old version and run the same scripts.
        await dialect.LockForMigrationAsync(scope, ct);
        await scope.Command(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at " +
            dialect.FillSchema("{BIGINT}") + " NOT NULL)").ExecAsync(ct);
        // MAX over an empty table is NULL, which becomes 0, so a new database starts with script
        // 1.
        var current = await scope.Command("SELECT MAX(version) FROM schema_migrations").ScalarLongAsync(ct) ?? 0;
        if (current > Latest)
        {
            throw new StoreException($"{dialect.Description} has schema version {current}, newer than this server knows ({Latest}); run a newer server");
        }
        // Relies on the ascending order from Load: at version 2 with four scripts, 3 runs and then
        // 4.
        foreach (var script in All.Where(s => s.Version > current))
        {
            await scope.Command(dialect.FillSchema(script.Sql)).ExecAsync(ct);
            await scope.Command(
                "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)",
                ("v", script.Version), ("n", script.Name), ("t", time.GetUtcNow().Millis())).ExecAsync(ct);
        }
        await scope.CommitAsync(ct);
    }

    private static List<Script> Load()
    {
        var assembly = typeof(Migrations).Assembly;
        var scripts = new List<Script>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal))
            {
                continue;
            }
            var name = resource[RESOURCE_PREFIX.Length..];
            var match = ScriptName().Match(name);
            if (!match.Success)
            {
                throw new InvalidOperationException($"schema script {name} is not named NNNN_what.sql");
            }
            scripts.Add(new Script(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), name, Read(assembly, resource)));
        }
        scripts.Sort((a, b) => a.Version.CompareTo(b.Version));
        // After sorting, position i must hold version i + 1. Versions 1, 2, 4 fail at i = 2, where
        // 3 is expected, and a duplicate such as 1, 2, 2 fails at the same place.
        for (var i = 0; i < scripts.Count; i++)
        {
            if (scripts[i].Version != i + 1)
            {
                throw new InvalidOperationException($"schema scripts must be numbered 1, 2, 3 … without gaps; found {scripts[i].Name}");
            }
        }
        if (scripts.Count == 0)
        {
            throw new InvalidOperationException("no schema scripts are embedded in the server");
        }
        return scripts;
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [GeneratedRegex(@"^(\d{4})_[a-z0-9_]+\.sql$")]
    private static partial Regex ScriptName();
}
