using System.Text.RegularExpressions;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// The lines in which both schema readers describe a database, one fact per line, so that two
/// schemas compare as two sets of lines. Both readers spell a fact the same way whatever their
/// catalogue calls it; what a database really holds differently is left to the comparing test.
/// </summary>
internal static partial class SchemaFact
{
    public static string Table(string table) => $"table {table}";

    public static string ColumnOrder(string table, IEnumerable<string> columns) => $"columns of {table}: {string.Join(", ", columns)}";

    /// <summary><paramref name="extra"/>: what the database says of the column beyond its type, nullability and default.</summary>
    public static string Column(string table, string name, string type, bool notNull, string? defaultValue, string? extra) =>
        $"column {table}.{name}: {type.ToLowerInvariant()} {(notNull ? "not null" : "null")}"
        + (defaultValue is null ? "" : $" default {Expression(defaultValue)}")
        + (extra is null ? "" : " " + extra);

    public static string PrimaryKey(string table, IEnumerable<string> columns) => $"primary key {table} ({string.Join(", ", columns)})";

    /// <summary>A UNIQUE constraint; its index's name is made up by the database, so it is left out.</summary>
    public static string Unique(string table, IEnumerable<string> columns) => $"unique {table} ({string.Join(", ", columns)})";

    /// <summary>An index made by CREATE INDEX, with its name.</summary>
    public static string Index(string table, string name, bool unique, IEnumerable<string> columns, string? where) =>
        $"{(unique ? "unique index" : "index")} {name} on {table} ({string.Join(", ", columns)})"
        + (where is null ? "" : $" where {Expression(where)}");

    public static string ForeignKey(string table, IEnumerable<string> columns, string target, IEnumerable<string> targetColumns, string onUpdate, string onDelete) =>
        $"foreign key {table} ({string.Join(", ", columns)}) references {target} ({string.Join(", ", targetColumns)})"
        + $" on update {onUpdate.ToLowerInvariant()} on delete {onDelete.ToLowerInvariant()}";

    public static string Check(string table, string expression) => $"check {table}: {Expression(expression)}";

    /// <summary>
    /// An expression as both databases can be made to spell it: lower case, single spaces, no
    /// parentheses (PostgreSQL adds its own), no type casts on literals, and PostgreSQL's
    /// <c>x = ANY (ARRAY[…])</c> written back as the <c>x IN (…)</c> it was made from. Dropping the
    /// parentheses can hide a difference in grouping only; the schemas here group nothing differently.
    /// </summary>
    public static string Expression(string text)
    {
        var spelt = AnyArray().Replace(text, match => $"{match.Groups[1].Value} IN ({match.Groups[2].Value})");
        spelt = Cast().Replace(spelt, "");
        spelt = spelt.Replace("(", " ").Replace(")", " ").ToLowerInvariant();
        spelt = Spaces().Replace(spelt, " ").Trim();
        return spelt.Replace(" ,", ",");
    }

    [GeneratedRegex(@"(\w+)\s*=\s*ANY\s*\(\s*ARRAY\s*\[([^\]]*)\]\s*\)", RegexOptions.IgnoreCase)]
    private static partial Regex AnyArray();

    [GeneratedRegex(@"::[a-z_]+(\s+(varying|precision|with(out)?\s+time\s+zone))?(\[\])?", RegexOptions.IgnoreCase)]
    private static partial Regex Cast();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
