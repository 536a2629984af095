using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>The screens: one row per screen id, with its resource and its mutual-exclusion group. Key: ID.</summary>
public sealed class UILoadTable : TableBase
{
    /// <summary>Screen id.</summary>
    public int ID { get; set; }

    /// <summary>The screen's name; "BottomBar" is treated specially when a screen closes.</summary>
    public string? Name { get; set; }

    /// <summary>0: coexists with all screens; otherwise showing the screen closes every shown screen with the same value.</summary>
    public int MutexType { get; set; }

    /// <summary>Resource-table id of the screen's object.</summary>
    public int ResourceID { get; set; }

    public int AudioResourceID { get; set; }

    public int IsCloseMainCamera { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<UILoadTable>("ID", (r, v) => r.ID = v),
        TableColumn.String<UILoadTable>("Name", (r, v) => r.Name = v),
        TableColumn.Int<UILoadTable>("MutexType", (r, v) => r.MutexType = v),
        TableColumn.Int<UILoadTable>("ResourceID", (r, v) => r.ResourceID = v),
        TableColumn.Int<UILoadTable>("AudioResourceID", (r, v) => r.AudioResourceID = v),
        TableColumn.Int<UILoadTable>("IsCloseMainCamera", (r, v) => r.IsCloseMainCamera = v),
    ];

    public override string GetKey1() => "ID";

    public override string GetKey2() => "ID";
}
