using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>The goods of the shop. Key: ID.</summary>
public sealed class ShopTable : TableBase
{
    public int ID { get; set; }

    /// <summary>1: seed; 2: liquid.</summary>
    public int Type { get; set; }

    /// <summary>Resource path of the goods' picture.</summary>
    public string? Icon { get; set; }

    public string? Descript { get; set; }

    public int CountryID { get; set; }

    /// <summary>Price shown in the shop list.</summary>
    public float Price { get; set; }

    /// <summary>Values separated by '|'.</summary>
    public string? InfoNumber { get; set; }

    public string? Name { get; set; }

    /// <summary>Amount in the in-app currency.</summary>
    public float ZOL { get; set; }

    public string? Summary { get; set; }

    /// <summary>Product identifier bought when a purchase is confirmed.</summary>
    public string? ProductID { get; set; }

    /// <summary>What the pack's count counts, as written after it ("seed", "servings of feeding stock").</summary>
    public string? Unit { get; set; }

    /// <summary>The columns, each with the setter of its property.</summary>
    internal static readonly IReadOnlyList<TableColumn> Columns =
    [
        TableColumn.Int<ShopTable>("ID", (r, v) => r.ID = v),
        TableColumn.Int<ShopTable>("Type", (r, v) => r.Type = v),
        TableColumn.String<ShopTable>("Icon", (r, v) => r.Icon = v),
        TableColumn.String<ShopTable>("Descript", (r, v) => r.Descript = v),
        TableColumn.Int<ShopTable>("CountryID", (r, v) => r.CountryID = v),
        TableColumn.Float<ShopTable>("Price", (r, v) => r.Price = v),
        TableColumn.String<ShopTable>("InfoNumber", (r, v) => r.InfoNumber = v),
        TableColumn.String<ShopTable>("Name", (r, v) => r.Name = v),
        TableColumn.Float<ShopTable>("ZOL", (r, v) => r.ZOL = v),
        TableColumn.String<ShopTable>("Summary", (r, v) => r.Summary = v),
        TableColumn.String<ShopTable>("ProductID", (r, v) => r.ProductID = v),
        TableColumn.String<ShopTable>("Unit", (r, v) => r.Unit = v),
    ];

    public override string GetKey1() => "ID";

    public override string GetKey2() => "ID";
}
