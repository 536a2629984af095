using System;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Tables;
using Velloria.Engine.Hosting;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The in-app shop: seeds and nutrient liquid from the shop table. Choosing goods asks for
/// confirmation on the buy notice; a confirmed buy opens the goods' product page of the web shop on
/// our server, where the purchase is made. The app itself charges nothing.
/// </summary>
public sealed class FlowerShopLogic : UILogic
{
    /// <summary>Language text of the buy notice: {0} the product's name, {1} what its pack holds.</summary>
    public const int BuyNoticeText = 17;

    /// <summary>Where the product pages of the web shop lie on our server.</summary>
    public const string ProductPagePath = "/shop/";

    private const string DefaultServer = "http://127.0.0.1:17310";

    /// <summary>Opens the buy notice for seed row <paramref name="id"/>; its OK buys <paramref name="productid"/>.</summary>
    public void BuySeedFromServer(int id, string? productid) => AskToBuy(id, productid);

    /// <summary>Opens the buy notice for liquid row <paramref name="id"/>; its OK buys <paramref name="productid"/>.</summary>
    public void BuyLiquidFromServer(int id, string? productid) => AskToBuy(id, productid);

    private void AskToBuy(int id, string? productid)
    {
        var goods = TableManager.Instance.Select<ShopTable>(id);
        var notice = goods is null ? string.Empty : Notice(goods);
        var picture = FlowerShop.Picture(goods?.Icon);
        var notices = getLogic<BuyNoticeUILogic>();
        // The notice says the page is open only once the system has opened it; a notice closed meanwhile hears nothing.
        notices?.ShowNotice(notice, picture, _ => BuyProduct(productid, opened => notices.getUI<BuyNoticeUI>()?.ShowOpened(opened)));
    }

    /// <summary>The buy notice of <paramref name="goods"/>: its name and what its pack adds to the garden (text 17).</summary>
    public static string Notice(ShopTable goods)
    {
        var format = FlowerShop.LanguageText(BuyNoticeText);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, goods.Name, FlowerShop.PackContents(goods));
        }
        catch (FormatException)
        {
            GameDebug.LogError("Language text " + BuyNoticeText + " is not a usable format: " + format);
            return goods.Name + ": " + FlowerShop.PackContents(goods);
        }
    }

    /// <summary>
    /// Buys <paramref name="productid"/>: its product page of the web shop opens in the browser, where
    /// the user pays; nothing is charged or sent from here. A row without a product id opens nothing.
    /// </summary>
    public static void BuyProduct(string? productid, Action<bool>? answered = null)
    {
        if (string.IsNullOrWhiteSpace(productid))
        {
            GameDebug.LogWarning("The shop row has no product id; there is no page to open");
            return;
        }
        AddressOpener.Open(ProductPageAddress(productid), answered);
    }

    /// <summary>The web shop's page of <paramref name="productid"/> on the account server the app talks to.</summary>
    public static string ProductPageAddress(string productid)
    {
        var server = DefaultServer;
        foreach (var row in TableManager.Instance.GetTable<ServerListTable>())
        {
            if (row.ServerGroup == (int)Server_Group.GAME_SERVER || string.IsNullOrEmpty(row.Addr)) continue;
            server = row.Addr;
            break;
        }
        return NetService.PageAddress(server.TrimEnd('/') + ProductPagePath + Uri.EscapeDataString(productid));
    }

    /// <summary>The bar is shown under the shop with its shop tab ticked.</summary>
    public override void OnShow()
    {
        var bar = getLogic<BottomBarUILogic>();
        if (bar is { IsShow: false }) bar.ShowUI();
        bar?.CheckButton(BOTTOM_BUTTON.SHOP);
    }
}
