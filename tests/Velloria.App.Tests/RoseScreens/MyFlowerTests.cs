/*
 * Checks the bag, the page that lists the account's roses and lets the player choose which one is
 * on show. The tests sign in with RoseScreens.Home, open the bag by its button or its logic
 * object, and read the FlowerItem rows. Pictures come from the icon store in FlowerModule: the
 * rows appear at once with a placeholder, and the store fills them over later steps and keeps them
 * for the next opening. Some tests replace the account in AppUser while the bag is open or between
 * openings, to see how the page copes.
 */
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

public class MyFlowerTests
{
    [Fact]
    public void The_bag_lists_every_rose_with_its_gene_label_halves_and_icon_and_counts_them()
    {
        using var s = new RoseScreens();
        // The two roses differ in petals and colour, so they need two pictures; equal looks would
        // share one and spoil the count below.
        s.Home(RoseScreens.Rose(123, petals: 2), RoseScreens.Rose(45, petals: 4, colour: 7));

        s.Ui.Click("Button_Bag");
        Assert.True(RoseScreens.Bag.IsShow);
        Assert.False(MainPage.Main.IsShow);
        Assert.False(MainPage.Bar.IsShow);
        var view = RoseScreens.Bag.getUI<MyFlowerUI>()!;
        var rows = RoseScreens.Rows<FlowerItem>(view.ItemContent!);

        Assert.Equal("2", view.Number!.Text);
        // The id is padded to eight digits and split in halves, so 123 gives 0000 and 0123. The
        // index is the place in the account, from zero.
        Assert.Equal(new[] { (123, "#0000", "*0123", 0), (45, "#0000", "*0045", 1) },
            rows.Select(r => (r.ID, r.Text1!.Text, r.Text2!.Text, r.Index)));
        Assert.All(rows, r =>
        {
            // The list item is shared with other pages; in the bag its name, price text and sale
            // button stay hidden.
            Assert.False(r.Name!.GameObject.ActiveSelf);
            Assert.False(r.ZOL_Text!.GameObject.ActiveSelf);
            Assert.False(r.SaleButton!.GameObject.ActiveSelf);
        });
        // The list is there at once, each card with the placeholder; the pictures follow, one for each rose.
        var icons = FlowerModule.Instance.Icons;
        Assert.All(rows, r => Assert.Same(icons.Placeholder, r.FlowerTexture!.Texture));
        s.StepUntil("the icons", () => icons.InViewReady);
        // When the picture is ready it goes into RenderTarget and the placeholder is taken out of
        // Texture.
        Assert.All(rows, r => Assert.Null(r.FlowerTexture!.Texture));
        // OfType drops nulls, so a rose without a picture would lower the count just as a shared
        // picture would.
        Assert.Equal(2, rows.Select(r => r.FlowerTexture!.RenderTarget).OfType<Velloria.Engine.Resources.RenderTexture>().Distinct().Count());
        // The rose on show wears the mark.
        Assert.Equal(new[] { true, false }, rows.Select(r => r.IsChecked));
        Assert.False(view.EmptyState!.ActiveSelf);
    }

    [Fact]
    public void Choosing_the_second_rose_goes_home_with_it_on_show_and_the_bag_opens_again_with_its_pictures_at_once()
    {
        using var s = new RoseScreens();
        // Two roses of one look share a picture.
        s.Home(RoseScreens.Rose(11, petals: 1), RoseScreens.Rose(22, petals: 3), RoseScreens.Rose(33, petals: 1));
        // Counted with the bag still closed, so what the home page uses is not mistaken for a
        // leftover of the bag.
        var rigsBefore = RoseScreens.LiveRigs().Count;
        var icons = FlowerModule.Instance.Icons;

        s.Ui.Click("Button_Bag");
        s.StepUntil("the icons", () => icons.InViewReady);
        // One more step after the pictures are ready lets the rigs that drew them go before they
        // are counted.
        s.Page.Engine.Host.Step();
        var pictures = RoseScreens.Rows<FlowerItem>(RoseScreens.Bag.getUI<MyFlowerUI>()!.ItemContent!).Select(r => r.FlowerTexture!.RenderTarget!).ToList();
        // Three roses but two looks: 11 and 33 both have petals 1, so the store holds one picture
        // for them and one for 22.
        Assert.Equal(2, icons.Count);
        Assert.Same(pictures[0], pictures[2]);
        Assert.Equal(rigsBefore, RoseScreens.LiveRigs().Count); // the rigs went once they had drawn

        // Rows are named from zero, so item1 is the second rose, 22.
        s.Ui.Click("item1");
        s.Page.Engine.Host.Step();

        Assert.True(MainPage.Main.IsShow);
        Assert.False(RoseScreens.Bag.IsShow);
        Assert.True(MainPage.Bar.IsShow);
        Assert.Equal(22, FlowerModule.Instance.currentFlowerId);
        Assert.Equal("#0000*0022", s.Page.View.Gene!.GameObject.Find("Text")!.GetComponent<UiLabel>()!.Text);
        Assert.All(pictures, p => Assert.False(p.Released)); // kept for the next opening

        // Back in the bag, the second rose is the marked one, and every card has its picture from the first frame.
        s.Ui.Click("Button_Bag");
        // There is no step between the click and this read, so the pictures must be set while the
        // rows are built.
        var rows = RoseScreens.Rows<FlowerItem>(RoseScreens.Bag.getUI<MyFlowerUI>()!.ItemContent!);
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r.IsChecked));
        Assert.Equal(pictures, rows.Select(r => r.FlowerTexture!.RenderTarget!));
        Assert.True(icons.InViewReady);
    }

    [Fact]
    public void A_chosen_rose_that_left_the_account_still_goes_home_and_keeps_the_current_rose()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(11), RoseScreens.Rose(22));
        s.Ui.Click("Button_Bag");
        // The account was replaced meanwhile (e.g. the rose was given away).
        AppUser.Instance.mAccountData = new AccountData { roseList = [RoseScreens.Rose(11)] };

        // The row was built from the old account and still stands for rose 22, which the new
        // account lacks. The choice cannot be made, so rose 11 stays current, but the page must
        // still close.
        s.Ui.Click("item1");

        Assert.True(MainPage.Main.IsShow);
        Assert.Equal(11, FlowerModule.Instance.currentFlowerId);
    }

    [Fact]
    public void Without_a_rose_list_the_bag_is_empty_keeps_its_count_text_and_says_what_to_do_and_close_goes_home()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(5));
        AppUser.Instance.mAccountData = new AccountData { roseList = null };
        AppUser.Instance.mAccountData.roseList = null;

        // Opened through the logic object, as the account was emptied after the home page had been
        // shown.
        RoseScreens.Bag.ShowUI();
        var view = RoseScreens.Bag.getUI<MyFlowerUI>()!;

        Assert.Empty(RoseScreens.Rows<FlowerItem>(view.ItemContent!));
        Assert.Equal("0", view.Number!.Text); // the template's own text
        Assert.True(view.EmptyState!.ActiveSelf);

        s.Ui.Click("Close");
        Assert.True(MainPage.Main.IsShow);
        Assert.False(RoseScreens.Bag.IsShow);
    }

    [Fact]
    public void The_hidden_sale_mark_flips_and_sets_the_trading_state_it_had_before()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(11));
        RoseScreens.Bag.ShowUI();
        var row = RoseScreens.Rows<FlowerItem>(RoseScreens.Bag.getUI<MyFlowerUI>()!.ItemContent!)[0];
        var rose = FlowerModule.Instance.GetFlowerInfoByID(11)!;

        // The bag hides this button, so the test shows it first in order to click it.
        row.SaleButton!.GameObject.SetActive(true);
        row.SaleButton.PerformClick();
        Assert.True(row.SaleButton.Ticked);
        // The state written is the one from before the click: the first click ticks the button and
        // writes 0, the second clears it and writes 1.
        Assert.Equal(0, rose.isTrading);
        row.SaleButton.PerformClick();
        Assert.False(row.SaleButton.Ticked);
        Assert.Equal(1, rose.isTrading);
    }

    [Fact]
    public void A_rose_that_came_since_the_bag_was_seen_is_marked_new_once_and_a_sign_in_again_marks_nothing()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(1), RoseScreens.Rose(2)); // the account's first sight: its roses are its own
        // Opens the bag, reads the marks and closes it again. Opening is what counts as seeing the
        // roses, so each call changes what the next one finds, and the order of the calls below
        // matters.
        bool[] Marks()
        {
            RoseScreens.Bag.ShowUI();
            s.Page.Engine.Host.Step();
            var rows = RoseScreens.Rows<FlowerItem>(RoseScreens.Bag.getUI<MyFlowerUI>()!.ItemContent!);
            // The marks are copied to an array while the rows exist; a lazy query would run after
            // the bag has closed.
            var marks = rows.Select(r => r.GameObject.Find("Card/NewMark")!.ActiveSelf).ToArray();
            RoseScreens.Bag.CloseUI();
            s.Page.Engine.Host.Step();
            return marks;
        }
        Assert.Equal([false, false], Marks());

        // A seed arrives (a redeemed code): new in the bag until the bag has shown it.
        AppUser.Instance.mAccountData = new AccountData { roseList = [RoseScreens.Rose(1), RoseScreens.Rose(2), RoseScreens.Rose(3, streak: 0)] };
        // Rose 3 is marked on the first opening after it came, and the next opening already counts
        // it as seen.
        Assert.Equal([false, false, true], Marks());
        Assert.Equal([false, false, false], Marks());

        // Signed out and in again, the same roses: nothing is new; what was seen is kept with the settings.
        AppUser.Instance.Exit();
        s.Home(RoseScreens.Rose(1), RoseScreens.Rose(2), RoseScreens.Rose(3, streak: 0));
        // The seen ids have to outlast Exit, or signing in again would mark old roses as new or
        // forget which were seen.
        Assert.Equal([false, false, false], Marks());
        // The seen ids are stored as one comma-separated text under a key that ends in the
        // account's id. A fresh AccountData supplies that id, so this holds as long as the test
        // accounts keep the default one.
        Assert.Equal("1,2,3", s.Page.Engine.Context.Settings.GetString(MyFlowerUILogic.SeenKeyPrefix + new AccountData().id));
    }
}
