using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>The genes of roses, one row per gene value. Key: ID.</summary>
public sealed class FlowerGENE : TableBase
{
    /// <summary>Gene kind base plus gene index.</summary>
    public int ID { get; set; }

    public string? Name { get; set; }

    public string? Type { get; set; }

    /// <summary>Shape genes: resource path prefix of the model (followed by ID). Colour genes: RRGGBBAA in hexadecimal.</summary>
    public string? Content { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<FlowerGENE>("ID", (r, v) => r.ID = v),
        TableColumn.String<FlowerGENE>("Name", (r, v) => r.Name = v),
        TableColumn.String<FlowerGENE>("Type", (r, v) => r.Type = v),
        TableColumn.String<FlowerGENE>("Content", (r, v) => r.Content = v),
    ];

    public override string GetKey1() => "ID";

    public override string GetKey2() => "ID";
}
