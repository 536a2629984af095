/*
 * Streams rows to PostgreSQL as COPY text, one line per row. The constructor starts the import and
 * disposal completes it, so the connection can run nothing else in between.
 */
using System.Globalization;
using Npgsql;

namespace Velloria.ServerBench;

/// <summary>Rows through COPY in text form; the values the bench writes hold no tab, newline or backslash.</summary>
public sealed class PostgresTableWriter : TableWriter
{
    private readonly TextWriter copy;

    public PostgresTableWriter(NpgsqlConnection connection, string table, IReadOnlyList<string> columns) =>
        copy = connection.BeginTextImport($"COPY {table} ({string.Join(", ", columns)}) FROM STDIN");

    public override async Task AddAsync(params object?[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) await copy.WriteAsync('\t');
            // A row of 7, null and "CN" goes out as 7, tab, \N, tab, CN; an empty string stays
            // empty and so remains distinct from NULL.
            await copy.WriteAsync(values[i] switch
            {
                null => "\\N",
                IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
                var other => other.ToString(),
            });
        }
        await copy.WriteAsync('\n');
    }

    public override async ValueTask DisposeAsync() => await copy.DisposeAsync();
}
