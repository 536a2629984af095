using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>The questions and answers of the help screen, listed in table order. Key: ID.</summary>
public sealed class ProblemTable : TableBase
{
    public int ID { get; set; }

    /// <summary>The question.</summary>
    public string? Title { get; set; }

    /// <summary>The answer.</summary>
    public string? Content { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<ProblemTable>("ID", (r, v) => r.ID = v),
        TableColumn.String<ProblemTable>("Title", (r, v) => r.Title = v),
        TableColumn.String<ProblemTable>("Content", (r, v) => r.Content = v),
    ];

    public override string GetKey1() => "ID";

    public override string GetKey2() => "ID";
}
