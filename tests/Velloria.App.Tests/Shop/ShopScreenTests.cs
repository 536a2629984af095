/*
 * Drives the flower shop in a running app and checks what it lists, what its buy notice says and
 * which page a purchase opens. The screen tests each make a MainPage, show it, and open the shop
 * through OpenShop. Rows then reads the listed goods back from the live objects, and ClickRow
 * presses one of them through the pointer. Shop and Notice are looked up again at each use rather
 * than kept. The last test checks only the wording that FlowerShop.PackContents gives a pack.
 */
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Tests.Net;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Shop;

public class ShopScreenTests
{
    private static FlowerShopLogic Shop => UIManager.GetUILogic<FlowerShopLogic>()!;

    private static BuyNoticeUILogic Notice => UIManager.GetUILogic<BuyNoticeUILogic>()!;

    /// <summary>
    /// Keeps the order of the table's children, so a position in the result is the row's place in
    /// the list. Hidden and destroyed children are left out; each one that remains must carry a
    /// FlowerItem.
    /// </summary>
    private static List<FlowerItem> Rows(UiTable table) =>
        table.Transform.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf && !g.IsDestroyed)
            .Select(g => g.GetComponent<FlowerItem>()!).ToList();

    /// <summary>
    /// Opens the shop through its logic instead of the tab button, and runs two frames before
    /// handing the view over. The main page must have been shown before.
    /// </summary>
    private static FlowerShop OpenShop(MainPage page)
    {
        Shop.ShowUI();
        page.Engine.Host.Step(2);
        return Shop.getUI<FlowerShop>()!;
    }

    [Fact]
    public void The_shop_lists_seeds_and_liquid_of_the_shop_table_in_table_order_and_other_types_nowhere()
    {
        using var page = new MainPage();
        page.Show(waterNum: 3, MainPage.Rose(null));
        var view = OpenShop(page);

        var goods = TableManager.Instance.GetTable<ShopTable>();
        // Without goods of some other type in the table, the check that such goods are listed
        // nowhere would prove nothing.
        Assert.Contains(goods, g => g.Type is not (1 or 2));
        foreach (var (table, type) in new[] { (view.SeedTable!, 1), (view.LiquidTable!, 2) })
        {
            var expected = goods.Where(g => g.Type == type).ToList();
            var rows = Rows(table);
            // Comparing the whole ID sequence covers count, order and stray types at once, and
            // makes expected[i] below valid for each row.
            Assert.Equal(expected.Select(g => g.ID), rows.Select(r => r.ID));
            for (var i = 0; i < rows.Count; i++)
            {
                var (row, g) = (rows[i], expected[i]);
                Assert.Equal("item", row.GameObject.Name);
                // Index counts from 0 within the row's own list; it is not the place in the shop
                // table.
                Assert.Equal((g.ProductID, type, i), (row.ProductID, row.Type, row.Index));
                // The invariant culture keeps the decimal point on any machine: 9.9 must read
                // "Price: 9.9 ZOL", not "9,9".
                Assert.Equal("Price: " + g.Price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ZOL", row.Text1!.Text);
                Assert.Equal(g.Name, row.Name!.Text);
                Assert.Equal(g.Summary, row.Text2!.Text);
                Assert.True(row.Text2.GameObject.ActiveSelf);
                Assert.False(row.ZOL_Text!.GameObject.ActiveInHierarchy);
                Assert.False(row.SaleButton!.Ticked);
                // Relies on Load giving the same instance for the same path. Two nulls would also
                // count as the same, hence the check for null that follows.
                Assert.Same(page.Engine.Context.Resources.Load<Velloria.Engine.Resources.TextureAsset>(g.Icon!), row.FlowerTexture!.Texture);
                Assert.NotNull(row.FlowerTexture.Texture);
            }
        }
        // The shipped prices in their shortest form with their unit (a whole price has no decimals), each product by its own name.
        Assert.Equal(["Price: 6 ZOL", "Price: 12 ZOL", "Price: 18 ZOL", "Price: 30 ZOL"], Rows(view.SeedTable!).Select(r => r.Text1!.Text));
        // Unlike the loop above, which follows whatever the table holds, these literals pin the
        // data itself: a changed price, name or order there must be changed here too.
        Assert.Equal(["Price: 3 ZOL", "Price: 9.9 ZOL", "Price: 25.5 ZOL"], Rows(view.LiquidTable!).Select(r => r.Text1!.Text));
        Assert.Equal(["Morning dew", "Spring tonic", "Bloom elixir"], Rows(view.LiquidTable!).Select(r => r.Name!.Text));
        Assert.False(view.SeedEmpty!.ActiveSelf);
        Assert.False(view.LiquidEmpty!.ActiveSelf);

        // The shop replaces the main page; the bar stays under it with the shop tab ticked.
        Assert.False(MainPage.Main.IsShow);
        Assert.True(MainPage.Bar.IsShow);
        Assert.True(page.Ui.Get<UiButton>("Button_Shop").Ticked);
        Assert.False(page.Ui.Get<UiButton>("Button_Main").Ticked);

        // The tabs switch the list on show; Close returns to the main page.
        page.Ui.Click("LiquidTab");
        Assert.True(view.LiquidList!.ActiveSelf && !view.SeedList!.ActiveSelf);
        Assert.True(view.LiquidTab!.Ticked && !view.SeedTab!.Ticked);
        page.Ui.Click("Close");
        Assert.False(Shop.IsShow);
        Assert.True(MainPage.Main.IsShow && MainPage.Bar.IsShow);
    }

    [Fact]
    public void A_list_with_no_goods_of_its_kind_says_so()
    {
        using var page = new MainPage();
        page.Show(waterNum: 3);
        // The shop table without its liquids.
        TableManager.Instance.dicConfigData[nameof(ShopTable)].orderedRecords.RemoveAll(g => g is ShopTable { Type: 2 });
        // Opened only once the liquids are gone from the records, so the lists are made from the
        // shortened table.
        var view = OpenShop(page);

        Assert.Empty(Rows(view.LiquidTable!));
        // The seeds are all still there, so an empty list of one kind leaves the other alone.
        Assert.Equal(4, Rows(view.SeedTable!).Count);
        Assert.False(view.SeedEmpty!.ActiveSelf);
        Assert.True(view.LiquidEmpty!.ActiveSelf);
        Assert.Equal("No nutrient liquid right now", view.LiquidEmpty.Find("Title")!.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void Choosing_goods_asks_first_and_confirming_opens_its_product_page_on_our_server_and_nothing_else()
    {
        using var server = new LoopbackServer();
        using var page = new MainPage();
        // Both server addresses lead to the loopback server, so a purchase posted to either would
        // show in server.Posts.
        NetService.AccountServerOverride = server.BaseUrl;
        NetService.Instance.SetGameServerAddr(server.BaseUrl);
        try
        {
            page.Show(waterNum: 3, MainPage.Rose(null));
            OpenShop(page);
            page.Ui.Click("LiquidTab");

            // The second liquid row: the notice asks, with the goods' picture; nothing is opened yet.
            var row = Rows(Shop.getUI<FlowerShop>()!.LiquidTable!)[1];
            ClickRow(page, row);
            Assert.True(Notice.IsShow);
            var notice = Notice.getUI<BuyNoticeUI>()!;
            // The amount is worded as PackContents does it: "30|3|30" with this unit gives "30 + 3
            // bonus servings of feeding stock".
            Assert.Equal("Buy Spring tonic? 30 + 3 bonus servings of feeding stock will be added to your garden once the payment is confirmed.", notice.Notice!.Text);
            Assert.Same(page.Engine.Context.Resources.Load<Velloria.Engine.Resources.TextureAsset>("UI/Shop/LiquidSpring"), notice.Texture!.Texture);
            // Checked before OK is pressed, so an address found later can only come from
            // confirming.
            Assert.Empty(page.Engine.Context.OpenedUrls);
            Assert.True(Shop.IsShow);

            // OK opens the product page and the notice stays; twice opens it twice.
            page.Ui.Click("OK");
            page.Ui.Click("OK");
            var url = server.BaseUrl + "/shop/velloria.liquid.spring";
            Assert.Equal([url, url], page.Engine.Context.OpenedUrls);
            Assert.True(Notice.IsShow);
            Assert.True(notice.Done!.GameObject.ActiveInHierarchy);

            // Cancel closes without buying; nothing was sent to the server and the account is as it was.
            page.Ui.Click("Cancel");
            page.Engine.Host.Step();
            Assert.False(Notice.IsShow);
            Assert.Equal(2, page.Engine.Context.OpenedUrls.Count);
            // Runs on for a while first; a request still under way would otherwise be missed by
            // the check for no posts.
            page.Settle(20);
            Assert.Empty(server.Posts);
            // Still the 3 given to page.Show, not 36: confirming does not add the pack's 33
            // servings in the app.
            Assert.Equal(3, AppUser.Instance.mAccountData!.waterNum);

            // A notice made anew takes the last OK action given: a seed now.
            ClickRow(page, Rows(Shop.getUI<FlowerShop>()!.SeedTable!)[0]);
            Notice.ShowNotice("again", null, null);
            page.Ui.Click("OK");
            Assert.Equal(2, page.Engine.Context.OpenedUrls.Count);
        }
        finally
        {
            // Runs even when an assertion fails, and before the app and the server are disposed at
            // the end of the method.
            NetService.AccountServerOverride = null;
        }
    }

    private static void ClickRow(MainPage page, FlowerItem row)
    {
        // The row's own button, through the pointer: the first row of its list by name would be ambiguous.
        var element = row.GameObject.GetComponent<UiElement>()!;
        var (topLeft, size) = element.DesignRect;
        var display = page.Engine.Context.Display;
        var root = page.Engine.World.Find("App/UI Root")!.GetComponent<UiRoot>()!;
        // Aims at the row's centre, converted from design units to pixels: a row at (10, 20) sized
        // (200, 80) is hit at design point (110, 60).
        var pixel = root.ToScreen(topLeft + size * 0.5f, display.Width, display.Height);
        var input = page.Engine.Context.Input;
        input.QueuePointerMove(pixel.X, pixel.Y);
        // Press and release are queued for separate frames, so the app sees the button held in one
        // and let go in the next.
        input.QueuePointerButton(true);
        page.Engine.Host.Step();
        input.QueuePointerButton(false);
        page.Engine.Host.Step();
    }

    /// <summary>
    /// The first part of the text is the count and the second the bonus, which is left out when it
    /// is 0. Empty or unreadable text falls back to a count of 1 without bonus.
    /// </summary>
    [Theory]
    [InlineData("1|0|0", "seed", "1 seed")]
    [InlineData("1|1|0", "seed", "1 + 1 bonus seed")]
    [InlineData("30|3|30", "servings of feeding stock", "30 + 3 bonus servings of feeding stock")]
    [InlineData("", "seed", "1 seed")]
    [InlineData("x|y", "seed", "1 seed")]
    public void A_pack_says_what_it_holds_from_its_count_bonus_and_unit(string infoNumber, string unit, string contents)
    {
        using var page = new MainPage();
        Assert.Equal(contents, FlowerShop.PackContents(new ShopTable { InfoNumber = infoNumber, Unit = unit }));
    }
}
