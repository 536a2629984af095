/*
 * Runs four catalogue queries one after another on an already open connection and passes their
 * rows to SchemaFact, which spells each as a line. The lines gather in one set, so two databases
 * compare by set difference. Row values are read by position and cast, so a change to a SELECT
 * list must be matched in the loop below it.
 */
using System.Data.Common;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// Reads the schema of the connection's current schema (the first of its search_path) as
/// <see cref="SchemaFact"/> lines: tables and columns from information_schema, constraints and
/// indexes from pg_catalog. An identity column is marked "identity"; indexes that back a primary key
/// or UNIQUE constraint are described by their constraint.
/// </summary>
internal static class PostgresSchemaReader
{
    /// <summary>
    /// {0} is an array of column numbers and {1} the table they belong to. WITH ORDINALITY keeps
    /// the order of the key: a key on (b, a) reads b, a even when the table declares a first. A
    /// null array gives an empty list, not null.
    /// </summary>
    private const string ColumnsOfKey =
        "ARRAY(SELECT a.attname::text FROM unnest({0}) WITH ORDINALITY AS k(attnum, ord) " +
        "JOIN pg_attribute AS a ON a.attrelid = {1} AND a.attnum = k.attnum ORDER BY k.ord)";

    public static async Task<IReadOnlySet<string>> ReadAsync(DbConnection connection)
    {
        // Constraint names are not part of the lines, so two equal checks on one table become a
        // single fact.
        var facts = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in await DbCommands.RowsAsync(connection,
            "SELECT table_name::text FROM information_schema.tables WHERE table_schema = current_schema() AND table_type = 'BASE TABLE'"))
            facts.Add(SchemaFact.Table((string)row[0]));

        var columns = await DbCommands.RowsAsync(connection,
            "SELECT table_name::text, column_name::text, data_type::text, is_nullable::text, column_default::text, is_identity::text " +
            "FROM information_schema.columns WHERE table_schema = current_schema() ORDER BY table_name, ordinal_position");
        // GroupBy keeps the order of the rows, so the column order rests on the query's
        // ordinal_position.
        foreach (var table in columns.GroupBy(c => (string)c[0]))
            facts.Add(SchemaFact.ColumnOrder(table.Key, table.Select(c => (string)c[1])));
        foreach (var column in columns)
        {
            // A database null is no string, so "as" turns a missing default into null and the line
            // omits it: an identity key reads "column roses.id: bigint not null identity".
            facts.Add(SchemaFact.Column((string)column[0], (string)column[1], (string)column[2], (string)column[3] == "NO",
                column[4] as string, (string)column[5] == "YES" ? "identity" : null));
        }

        // The LEFT JOIN keeps constraints that refer to no other table; their target name and
        // expression may be null, so only the matching cases below cast them.
        var constraints = await DbCommands.RowsAsync(connection,
            "SELECT t.relname::text, c.contype::text, " + string.Format(ColumnsOfKey, "c.conkey", "c.conrelid") + ", " +
            "f.relname::text, " + string.Format(ColumnsOfKey, "c.confkey", "c.confrelid") + ", " +
            "c.confupdtype::text, c.confdeltype::text, pg_get_expr(c.conbin, c.conrelid) " +
            "FROM pg_constraint AS c JOIN pg_class AS t ON t.oid = c.conrelid JOIN pg_namespace AS n ON n.oid = t.relnamespace " +
            "LEFT JOIN pg_class AS f ON f.oid = c.confrelid WHERE n.nspname = current_schema()");
        foreach (var constraint in constraints)
        {
            var table = (string)constraint[0];
            var keys = (string[])constraint[2];
            switch ((string)constraint[1])
            {
                case "p":
                    facts.Add(SchemaFact.PrimaryKey(table, keys));
                    break;
                case "u":
                    facts.Add(SchemaFact.Unique(table, keys));
                    break;
                case "f":
                    facts.Add(SchemaFact.ForeignKey(table, keys, (string)constraint[3], (string[])constraint[4],
                        Action((string)constraint[5]), Action((string)constraint[6])));
                    break;
                case "c":
                    facts.Add(SchemaFact.Check(table, (string)constraint[7]));
                    break;
                // Other kinds still leave a line, such as kind x for an exclusion constraint, so a
                // comparison shows them.
                default:
                    facts.Add($"constraint {table}: kind {constraint[1]}");
                    break;
            }
        }

        // Only key columns are listed, without INCLUDE columns. The contype filter matters because
        // a foreign key also records an index in conindid, and one within a single table would
        // otherwise hide a plain unique index.
        var indexes = await DbCommands.RowsAsync(connection,
            "SELECT t.relname::text, i.relname::text, x.indisunique, " +
            "ARRAY(SELECT pg_get_indexdef(x.indexrelid, k, true) FROM generate_series(1, x.indnkeyatts) AS k ORDER BY k), " +
            "pg_get_expr(x.indpred, x.indrelid) " +
            "FROM pg_index AS x JOIN pg_class AS i ON i.oid = x.indexrelid JOIN pg_class AS t ON t.oid = x.indrelid " +
            "JOIN pg_namespace AS n ON n.oid = t.relnamespace " +
            "WHERE n.nspname = current_schema() AND NOT EXISTS (SELECT 1 FROM pg_constraint AS c " +
            "WHERE c.conindid = x.indexrelid AND c.conrelid = x.indrelid AND c.contype IN ('p', 'u', 'x'))");
        foreach (var index in indexes)
            facts.Add(SchemaFact.Index((string)index[0], (string)index[1], (bool)index[2], (string[])index[3], index[4] as string));
        return facts;
    }

    /// <summary>A referential action as SQL names it.</summary>
    private static string Action(string code) => code switch
    {
        "a" => "NO ACTION",
        "r" => "RESTRICT",
        "c" => "CASCADE",
        "n" => "SET NULL",
        "d" => "SET DEFAULT",
        _ => $"action {code}",
    };
}
