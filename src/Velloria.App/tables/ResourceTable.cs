using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>The objects the app loads from the built-in resources; a resource's path is Path immediately followed by Name. Key: ID.</summary>
public sealed class ResourceTable : TableBase
{
    public int ID { get; set; }

    /// <summary>Last part of the resource path.</summary>
    public string? Name { get; set; }

    /// <summary>First part of the resource path.</summary>
    public string? Path { get; set; }

    public string? Type { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<ResourceTable>("ID", (r, v) => r.ID = v),
        TableColumn.String<ResourceTable>("Name", (r, v) => r.Name = v),
        TableColumn.String<ResourceTable>("Path", (r, v) => r.Path = v),
        TableColumn.String<ResourceTable>("Type", (r, v) => r.Type = v),
    ];

    public override string GetKey1() => "ID";

    public override string GetKey2() => "ID";
}
