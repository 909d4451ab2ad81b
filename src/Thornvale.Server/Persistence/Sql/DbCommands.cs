/*
 * Builds parameterised commands, runs them and converts values between .NET types and their stored
 * form. ExecAsync and ScalarLongAsync dispose the command they run, so a command is good for one
 * call; a caller that needs a reader disposes the command itself. Times travel as Unix
 * milliseconds and GUIDs as text, so writers use Millis and Text where readers use FromMillis and
 * ReadGuid.
 */
using System.Data.Common;

namespace Thornvale.Server.Persistence.Sql;

/// <summary>Parameterised commands and typed reads shared by both databases.</summary>
internal static class DbCommands
{
    /// <summary>
    /// Parameter names come without the @ that marks them in the SQL text. A null value is sent as
    /// DBNull, which lets callers pass optional ids straight through.
    /// </summary>
    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> ExecAsync(this DbCommand command, CancellationToken ct)
    {
        await using (command)
        {
            return await command.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>The first column of the first row as a 64-bit integer, or null when there is no row or it is NULL.</summary>
    public static async Task<long?> ScalarLongAsync(this DbCommand command, CancellationToken ct)
    {
        await using (command)
        {
            var value = await command.ExecuteScalarAsync(ct);
            return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static long Millis(this DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    public static DateTimeOffset FromMillis(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);

    /// <summary>
    /// Lookups compare ids as text, so writes and queries must share this one format.
    /// </summary>
    public static string Text(this Guid id) => id.ToString("D");

    public static Guid? ReadGuid(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : Guid.Parse(reader.GetString(ordinal));

    public static string? ReadText(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    /// <summary>
    /// Converts whatever integer type the provider returns; a NULL column or a value outside int
    /// throws.
    /// </summary>
    public static int ReadInt(this DbDataReader reader, int ordinal) =>
        Convert.ToInt32(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    public static long ReadLong(this DbDataReader reader, int ordinal) =>
        Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);
}
