namespace Velloria.ServerBench;

/// <summary>A row of the result table: the measurement it shows and the one its ratios are taken against.</summary>
/// <param name="Measured">The measurement the row shows when it is not <paramref name="Key"/>'s own (a figure set against a second baseline).</param>
public sealed record Figure(string Key, string Label, string? Against, string? Measured = null)
{
    /// <summary>The key of the measurement the row shows.</summary>
    public string Shows => Measured ?? Key;

    /// <summary>Every figure of a full run, in the order of the table.</summary>
    public static IReadOnlyList<Figure> All { get; } =
    [
        new("hello", "baseline hello (form + JSON)", null),
        new("insert", "baseline hello + one SQLite insert", null),
        new("insert-full", "  (same insert, synchronous=FULL)", "insert"),
        new("hello-sized", "baseline hello, answer of the history's size", null),
        new("sqlite-info", "SQLite getRoseInfoRequest", "hello"),
        new("sqlite-diary", "SQLite getDiaryListRequest", "hello"),
        new("sqlite-diary-sized", "  (same, against hello of its answer's size)", "hello-sized", "sqlite-diary"),
        new("sqlite-login", "SQLite loginRequest", "hello"),
        new("sqlite-feed", "SQLite feedRoseRequest", "insert"),
        new("size-1k", "SQLite rose info, 1k roses", "hello"),
        new("size-100k", "SQLite rose info, 100k roses", "size-1k"),
        new("pg-info", "PostgreSQL getRoseInfoRequest, 1 instance", "hello"),
        new("pg-feed", "PostgreSQL feedRoseRequest, 1 instance", "insert"),
        new("pg2-info", "PostgreSQL getRoseInfoRequest, 2 instances", "pg-info"),
        new("pg2-feed", "PostgreSQL feedRoseRequest, 2 instances", "pg-feed"),
    ];
}
