namespace Velloria.ServerBench;

/// <summary>A row of the result table: the measurement it shows and the one its ratios are taken against.</summary>
public sealed record Figure(string Key, string Label, string? Against)
{
    /// <summary>Every figure of a full run, in the order of the table.</summary>
    public static IReadOnlyList<Figure> All { get; } =
    [
        new("hello", "baseline hello (form + JSON)", null),
        new("insert", "baseline hello + one SQLite insert", null),
        new("insert-full", "  (same insert, synchronous=FULL)", "insert"),
        new("sqlite-info", "SQLite getRoseInfoRequest", "hello"),
        new("sqlite-diary", "SQLite getDiaryListRequest", "hello"),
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
