using System.Collections.Generic;
using Velloria.App.Scenes;

namespace Velloria.App.Tables;

/// <summary>The scenes known to the scene manager. Key: ID.</summary>
public sealed class SceneTable : TableBase
{
    public int ID { get; set; }

    /// <summary>Name of the engine scene to load.</summary>
    public string? Name { get; set; }

    /// <summary>Objects placed in the scene; none when the cell does not read.</summary>
    public SceneObjectsList? ObjectsList { get; set; }

    /// <summary>Resource id of the scene's sound.</summary>
    public int AudioResourceID { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<SceneTable>("ID", (r, v) => r.ID = v),
        TableColumn.String<SceneTable>("Name", (r, v) => r.Name = v),
        TableColumn.Special<SceneTable, SceneObjectsList>("ObjectsList", text => new SceneObjectsList(text), (r, v) => r.ObjectsList = v),
        TableColumn.Int<SceneTable>("AudioResourceID", (r, v) => r.AudioResourceID = v),
    ];

    public override string GetKey1() => "ID";

    public override string GetKey2() => "ID";
}
