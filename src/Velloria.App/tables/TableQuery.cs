using System.Collections.Generic;
using System.Globalization;
using Velloria.App.Core;

namespace Velloria.App.Tables;

/// <summary>
/// A small query over the raw rows of one table. The most recently created query is kept in a
/// slot of the session, and <see cref="From"/> works on that slot.
/// </summary>
public sealed class TableQuery
{
    private static TableQuery? _current
    {
        get => AppSession.Current.CurrentQuery;
        set => AppSession.Current.CurrentQuery = value;
    }

    /// <summary>The raw rows the query reads.</summary>
    public Dictionary<int, Dictionary<string, string>>? table;

    /// <summary>Creates a new query and makes it the current one.</summary>
    public static TableQuery Select() => _current = new TableQuery();

    /// <summary>Sets the rows of the current query and returns that query.</summary>
    public TableQuery From(Dictionary<int, Dictionary<string, string>> table)
    {
        var query = _current ??= this;
        query.table = table;
        return query;
    }

    /// <summary>
    /// With <see cref="Condition.EqualTo"/>: the row stored under the value when its column holds
    /// that same integer, else an empty row. Any other condition finds nothing (none).
    /// </summary>
    public Dictionary<string, string>? Where(string key, int value, Condition condition)
    {
        if (condition != Condition.EqualTo) return null;
        if (table is not null && table.TryGetValue(value, out var row) && Holds(row, key, value)) return row;
        return new Dictionary<string, string>();
    }

    /// <summary>
    /// With <see cref="Condition.EqualTo"/>: the row stored under value1 × 10000 + value2 when it has
    /// both columns and its second key column holds value2, else an empty row. Any other condition
    /// gives an empty row.
    /// </summary>
    public Dictionary<string, string> Where(string key1, int value1, string key2, int value2, Condition condition)
    {
        if (condition == Condition.EqualTo
            && table is not null
            && table.TryGetValue(TableBase.RowKey(value1, value2), out var row)
            && row.ContainsKey(key1)
            && Holds(row, key2, value2))
        {
            return row;
        }

        return new Dictionary<string, string>();
    }

    private static bool Holds(Dictionary<string, string> row, string column, int value) =>
        row.TryGetValue(column, out var text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
        && parsed == value;
}
