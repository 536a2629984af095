using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>The servers that requests go to, by server id. Key: ServerID.</summary>
public sealed class ServerListTable : TableBase
{
    public int ServerID { get; set; }

    /// <summary>Base address (account servers).</summary>
    public string? Addr { get; set; }

    /// <summary>Path appended to the base address.</summary>
    public string? Interface { get; set; }

    /// <summary>0: account server, base address is Addr; 1: game server, base address is the one the network service holds.</summary>
    public int ServerGroup { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<ServerListTable>("ServerID", (r, v) => r.ServerID = v),
        TableColumn.String<ServerListTable>("Addr", (r, v) => r.Addr = v),
        TableColumn.String<ServerListTable>("Interface", (r, v) => r.Interface = v),
        TableColumn.Int<ServerListTable>("ServerGroup", (r, v) => r.ServerGroup = v),
    ];

    public override string GetKey1() => "ServerID";

    public override string GetKey2() => "ServerID";
}
