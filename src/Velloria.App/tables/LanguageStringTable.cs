using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>The texts shown to the user, by text id. Some are format strings with numbered placeholders, some web addresses. Key: ID.</summary>
public sealed class LanguageStringTable : TableBase
{
    public int ID { get; set; }

    public string? Content { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<LanguageStringTable>("ID", (r, v) => r.ID = v),
        TableColumn.String<LanguageStringTable>("Content", (r, v) => r.Content = v),
    ];

    public override string GetKey1() => "ID";

    public override string GetKey2() => "ID";
}
