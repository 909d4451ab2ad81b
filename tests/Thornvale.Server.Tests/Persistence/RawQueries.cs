/*
 * Runs SQL text on the database of a test's store, over a connection of its own. Both query
 * methods open a connection for the provider in the options, build one command on it, read a
 * single value and close everything again, so nothing is kept between calls.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

/// <summary>Checks straight on the tables, below the store's API, for what the API cannot show.</summary>
internal sealed class RawQueries(StoreOptions options)
{
    public async Task<long> CountAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync();
        await using var command = Command(connection, sql, parameters);
        // A statement without a result, such as ALTER TABLE, yields null, which Convert turns into
        // 0. Convert also widens a 32-bit value to long.
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    public async Task<string?> TextAsync(string sql)
    {
        await using var connection = await OpenAsync();
        await using var command = Command(connection, sql, []);
        return (string?)await command.ExecuteScalarAsync();
    }

    private static DbCommand Command(DbConnection connection, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private async Task<DbConnection> OpenAsync()
    {
        // Without pooling, disposing the connection releases the SQLite file, so the test's folder
        // can be deleted.
        DbConnection connection = options.Provider == StoreProvider.Sqlite
            ? new SqliteConnection($"Data Source={Path.Combine(options.DataFolder, "thornvale.db")};Pooling=False")
            : new NpgsqlConnection(options.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }
}
