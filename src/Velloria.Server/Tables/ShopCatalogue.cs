/*
 * Load copies the table's rows into a list in table order, and Find scans that list without going
 * back to the file.
 */
using System.Globalization;

namespace Velloria.Server.Tables;

/// <summary>The products of the app's shop table, by product id.</summary>
internal sealed class ShopCatalogue(IReadOnlyList<ShopProduct> products)
{
    public IReadOnlyList<ShopProduct> Products { get; } = products;

    /// <summary>
    /// Ids match by exact case; when two rows share one, the earlier row wins, and an unknown id
    /// gives null.
    /// </summary>
    public ShopProduct? Find(string productId) => Products.FirstOrDefault(p => p.ProductId == productId);

    /// <summary>Reads the table; a missing file gives an empty shop.</summary>
    public static ShopCatalogue Load(string path)
    {
        if (!File.Exists(path))
            return new ShopCatalogue([]);
        // Rows without a ProductID are dropped; a Type that is missing or no integer, such as "x",
        // becomes 0.
        var products = ConfigTableReader.ReadRows(path)
            .Where(row => ConfigTableReader.Text(row, "ProductID").Length > 0)
            .Select(row => new ShopProduct(
                ConfigTableReader.Text(row, "ProductID"),
                ConfigTableReader.Text(row, "Name"),
                ConfigTableReader.Text(row, "Descript"),
                ConfigTableReader.Text(row, "Summary"),
                ConfigTableReader.Text(row, "Price"),
                int.TryParse(ConfigTableReader.Text(row, "Type"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ? type : 0))
            .ToList();
        return new ShopCatalogue(products);
    }
}
