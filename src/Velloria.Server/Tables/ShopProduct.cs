namespace Velloria.Server.Tables;

/// <summary>One row of the app's shop table, as the product pages show it.</summary>
internal sealed record ShopProduct(string ProductId, string Name, string Description, string Summary, string Price, int Type);
