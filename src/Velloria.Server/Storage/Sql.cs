using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>Parameterised commands on an open connection, and typed reads of their values.</summary>
internal static class Sql
{
    /// <summary>
    /// A command for <paramref name="text"/> with these parameters; dispose it after use. A
    /// connection that keeps prepared commands (<see cref="ICommandSource"/>) hands out one of its own.
    /// </summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        if (connection is ICommandSource source)
            return source.Command(transaction, text, parameters);
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>The first column of the first row, or null when there is no row or it is NULL.</summary>
    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string text, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        var value = await command.ExecuteScalarAsync(cancellationToken);
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Moves a reader of a command of several statements past those that return no rows (an UPDATE),
    /// to the next result with columns; false when there is none.
    /// </summary>
    public static async Task<bool> ToRowsAsync(DbDataReader reader, CancellationToken cancellationToken)
    {
        while (reader.FieldCount == 0)
        {
            if (!await reader.NextResultAsync(cancellationToken))
                return false;
        }
        return true;
    }

    /// <summary>
    /// An integer column as a long, read without boxing: SQLite keeps every integer as 64 bits, and
    /// PostgreSQL's 16-, 32- and 64-bit integers all read as a long.
    /// </summary>
    public static long Long(DbDataReader reader, int ordinal) => reader.GetInt64(ordinal);

    public static int Int(DbDataReader reader, int ordinal) => checked((int)reader.GetInt64(ordinal));

    public static long? NullableLong(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : Long(reader, ordinal);

    public static byte[] Bytes(DbDataReader reader, int ordinal) => reader.GetFieldValue<byte[]>(ordinal);

    public static string Text(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? "" : reader.GetString(ordinal);

    public static long? ToLong(object? value) => value is null ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
}
