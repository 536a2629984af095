using System.Data.Common;
using System.Text.RegularExpressions;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// Reads the schema of a SQLite database's main schema as <see cref="SchemaFact"/> lines, from the
/// table_list, table_xinfo, index_list, index_xinfo and foreign_key_list pragmas. Check constraints
/// and partial-index conditions are not in any pragma: they are read from the statements SQLite keeps
/// in sqlite_schema. A rowid alias (INTEGER PRIMARY KEY) is marked "rowid", and "autoincrement" when
/// declared so.
/// </summary>
internal static partial class SqliteSchemaReader
{
    public static async Task<IReadOnlySet<string>> ReadAsync(DbConnection connection)
    {
        var facts = new SortedSet<string>(StringComparer.Ordinal);
        // The underscore is a LIKE wildcard, so it is escaped to leave out only names that begin
        // with "sqlite_", SQLite's own tables. The wr column is 1 for a WITHOUT ROWID table.
        var tables = await RowsAsync(connection,
            "SELECT t.name, t.wr, s.sql FROM pragma_table_list AS t JOIN sqlite_schema AS s ON s.name = t.name AND s.type = 'table' " +
            "WHERE t.schema = 'main' AND t.type = 'table' AND t.name NOT LIKE 'sqlite\\_%' ESCAPE '\\'");
        foreach (var table in tables)
        {
            var name = (string)table[0];
            var sql = (string)table[2];
            facts.Add(SchemaFact.Table(name));
            await ReadColumnsAsync(connection, facts, name, withoutRowid: Convert.ToInt64(table[1]) == 1, sql);
            await ReadIndexesAsync(connection, facts, name);
            await ReadForeignKeysAsync(connection, facts, name);
            foreach (var check in Checks(sql))
                facts.Add(SchemaFact.Check(name, check));
        }
        return facts;
    }

    private static async Task ReadColumnsAsync(DbConnection connection, SortedSet<string> facts, string table, bool withoutRowid, string sql)
    {
        var columns = await RowsAsync(connection,
            "SELECT name, type, \"notnull\", dflt_value, pk FROM pragma_table_xinfo(@table) WHERE hidden = 0 ORDER BY cid", table);
        // pk is 0 outside the primary key and otherwise the column's place in it, counted from 1.
        // Sorting by it keeps the key's own order: with columns a, b and PRIMARY KEY (b, a), the
        // key reads b, a.
        var key = columns.Where(c => Convert.ToInt64(c[4]) > 0).OrderBy(c => Convert.ToInt64(c[4])).Select(c => (string)c[0]).ToList();
        facts.Add(SchemaFact.ColumnOrder(table, columns.Select(c => (string)c[0])));
        if (key.Count > 0)
            facts.Add(SchemaFact.PrimaryKey(table, key));
        foreach (var column in columns)
        {
            var type = (string)column[1];
            // Only a sole key column typed exactly INTEGER, in a table that has rowids, is an
            // alias of the rowid; INT PRIMARY KEY is not. SQLite accepts AUTOINCREMENT on such a
            // column only, so searching the whole statement for it is enough.
            var rowid = !withoutRowid && key.Count == 1 && key[0] == (string)column[0] && type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase);
            var extra = !rowid ? null : AutoIncrement().IsMatch(sql) ? "rowid autoincrement" : "rowid";
            facts.Add(SchemaFact.Column(table, (string)column[0], type, Convert.ToInt64(column[2]) == 1, column[3] as string, extra));
        }
    }

    private static async Task ReadIndexesAsync(DbConnection connection, SortedSet<string> facts, string table)
    {
        var indexes = await RowsAsync(connection,
            "SELECT l.name, l.\"unique\", l.origin, s.sql FROM pragma_index_list(@table) AS l LEFT JOIN sqlite_schema AS s ON s.name = l.name AND s.type = 'index'", table);
        foreach (var index in indexes)
        {
            var name = (string)index[0];
            var origin = (string)index[2];
            // The primary key is already a fact from ReadColumnsAsync, so its index would only
            // repeat it.
            if (origin == "pk")
                continue;
            var columns = (await RowsAsync(connection,
                    "SELECT coalesce(name, '<expression>') FROM pragma_index_xinfo(@table) WHERE key = 1 ORDER BY seqno", name))
                .Select(c => (string)c[0]).ToList();
            // A UNIQUE constraint's index gets its name from SQLite, so the fact holds only the
            // columns. An index made by CREATE INDEX keeps its name, uniqueness and condition.
            if (origin == "u")
                facts.Add(SchemaFact.Unique(table, columns));
            else
                facts.Add(SchemaFact.Index(table, name, Convert.ToInt64(index[1]) == 1, columns, index[3] is string sql ? Condition(sql) : null));
        }
    }

    private static async Task ReadForeignKeysAsync(DbConnection connection, SortedSet<string> facts, string table)
    {
        var references = await RowsAsync(connection,
            "SELECT id, \"table\", \"from\", \"to\", on_update, on_delete FROM pragma_foreign_key_list(@table) ORDER BY id, seq", table);
        // A foreign key over several columns comes as one row per column under the same id, in seq
        // order. The actions are the same in each of its rows, so the first row serves for them.
        foreach (var reference in references.GroupBy(r => Convert.ToInt64(r[0])))
        {
            var first = reference.First();
            var target = (string)first[1];
            var targetColumns = reference.Select(r => r[3] as string).ToList();
            if (targetColumns.Any(c => c is null))
            {
                // REFERENCES t without columns names t's primary key.
                targetColumns = (await RowsAsync(connection, "SELECT name FROM pragma_table_xinfo(@table) WHERE pk > 0 ORDER BY pk", target))
                    .Select(r => r[0] as string).ToList();
            }
            facts.Add(SchemaFact.ForeignKey(table, reference.Select(r => (string)r[2]), target, targetColumns.Select(c => c!), (string)first[4], (string)first[5]));
        }
    }

    /// <summary>The condition of a partial index: what follows WHERE after the column list.</summary>
    private static string? Condition(string sql)
    {
        var match = PartialCondition().Match(sql);
        return match.Success ? match.Groups[1].Value : null;
    }

    /// <summary>The expression of every CHECK in a CREATE TABLE statement, column or table constraint alike.</summary>
    private static IEnumerable<string> Checks(string sql)
    {
        foreach (Match match in CheckKeyword().Matches(sql))
        {
            var start = match.Index + match.Length;
            var depth = 1;
            var quoted = false;
            var end = start;
            // Counts parentheses until the one that opened the CHECK closes, passing over those in
            // string literals; a doubled quote flips the flag twice and changes nothing. For CHECK
            // (length(a) > 0) depth goes 1, 2, 1, 0, and end stops one past the last parenthesis,
            // so the slice to end - 1 yields "length(a) > 0".
            for (; end < sql.Length && depth > 0; end++)
            {
                var c = sql[end];
                if (c == '\'')
                    quoted = !quoted;
                else if (!quoted && c == '(')
                    depth++;
                else if (!quoted && c == ')')
                    depth--;
            }
            yield return sql[start..(end - 1)];
        }
    }

    [GeneratedRegex(@"\bAUTOINCREMENT\b", RegexOptions.IgnoreCase)]
    private static partial Regex AutoIncrement();

    [GeneratedRegex(@"\bCHECK\s*\(", RegexOptions.IgnoreCase)]
    private static partial Regex CheckKeyword();

    /// <summary>
    /// Singleline lets the condition run over line breaks. An index ending in "t(a) WHERE b = 1"
    /// gives "b = 1".
    /// </summary>
    [GeneratedRegex(@"\)\s*WHERE\s+(.+)$", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex PartialCondition();

    // The pragma functions take the table (or index) they describe as @table.
    private static Task<List<object[]>> RowsAsync(DbConnection connection, string sql, string? table = null) =>
        table is null ? DbCommands.RowsAsync(connection, sql) : DbCommands.RowsAsync(connection, sql, ("@table", table));
}
