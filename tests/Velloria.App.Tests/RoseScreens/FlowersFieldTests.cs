/*
 * Checks the garden list page: which roses a filter and a typed number let through, and how the
 * page, the filter popup and the rose details hand over to each other. The theory calls the static
 * Matches directly with a fixed clock and needs no page. The two facts build a RoseScreens, sign
 * in with Home, open the page through its logic object, and step the engine before reading the
 * rows. The logic objects come from the static UIManager, while the view is fetched after ShowUI.
 */
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

public class FlowersFieldTests
{
    /// <summary>
    /// Looked up again on each access, so no test keeps a logic object from an earlier one. The
    /// null-forgiving mark means a missing logic shows up as a null reference at the first use.
    /// </summary>
    private static FlowersFieldUILogic Field => UIManager.GetUILogic<FlowersFieldUILogic>()!;

    private static SelectUILogic Select => UIManager.GetUILogic<SelectUILogic>()!;

    /// <summary>
    /// A fixed instant makes the hours in the theory exact, whatever the machine's clock says when
    /// the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Counts back from the fixed Now and writes the time with the invariant culture, so the
    /// machine's regional settings cannot change the text that Matches has to read.
    /// </summary>
    private static string Ago(double hours) => Now.AddHours(-hours).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // rose: never fed seed (streak 0), fed an hour ago, fed two days ago, fused an hour ago (resting a day)
    [InlineData(FieldFilter.All, "", new[] { 1, 2, 3, 4 })]
    [InlineData(FieldFilter.ReadyToWater, "", new[] { 1, 3, 4 })]
    [InlineData(FieldFilter.ReadyToFuse, "", new[] { 2, 3 })]
    [InlineData(FieldFilter.Seeds, "", new[] { 1 })]
    [InlineData(FieldFilter.All, "3", new[] { 3 })]
    [InlineData(FieldFilter.All, "0000000", new[] { 1, 2, 3, 4 })]
    [InlineData(FieldFilter.Seeds, "3", new int[0])]
    public void A_rose_is_listed_when_it_passes_the_filter_and_its_number_holds_the_digits(FieldFilter filter, string number, int[] listed)
    {
        // Rose 4 was fed 30 hours ago and fused one hour ago, so it passes ReadyToWater but not
        // ReadyToFuse. Rose 1 is the other way to miss ReadyToFuse: its streak of 0 makes it a
        // seed.
        RoseData[] garden =
        [
            RoseScreens.Rose(1, streak: 0),
            RoseScreens.Rose(2, lastFeeding: Ago(1)),
            RoseScreens.Rose(3, lastFeeding: Ago(48)),
            RoseScreens.Rose(4, lastFeeding: Ago(30), lastMating: Ago(1)),
        ];
        var now = Now.Ticks;
        // The digits are looked for in the padded number: ids 1 to 4 read 00000001 to 00000004, so
        // seven zeros match all four, while "3" matches rose 3 alone. Filter and digits must both
        // pass, which is why Seeds with "3" gives nothing.
        Assert.Equal(listed, garden.Where(r => FlowersFieldUI.Matches(r, filter, number, now)).Select(r => r.id));
    }

    [Fact]
    public void The_field_lists_the_garden_and_a_row_opens_the_rose_without_history()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(5), RoseScreens.Rose(123, streak: 0));

        Field.ShowUI();
        s.Page.Engine.Host.Step();
        var view = Field.getUI<FlowersFieldUI>()!;
        Assert.True(MainPage.Bar.IsShow);
        Assert.True(s.Ui.Get<UiButton>("Button_Shop").Ticked);
        Assert.False(view.All!.GameObject.ActiveSelf);
        Assert.False(view.EmptyState!.ActiveSelf);
        // The rows keep the order of the account, and the second one is a seed, so the unfiltered
        // list leaves seeds in.
        Assert.Equal([5, 123], view.itemList.Select(r => r.ID));
        Assert.Equal(("#0000", "*0123"), (view.itemList[1].Text1!.Text, view.itemList[1].Text2!.Text));
        Assert.Equal("Your garden · All roses", view.Subtitle!.Text);

        // The rose number narrows the list as it is typed.
        s.Ui.Type("ID", "12");
        s.Page.Engine.Host.Step();
        // Rose 123 is shown as 0000 and 0123, which holds "12"; 0000 and 0005 does not.
        Assert.Equal([123], view.itemList.Select(r => r.ID));
        s.StepUntil("the icon", () => view.itemList[0].FlowerTexture!.RenderTarget is not null);

        s.Ui.Click("item0"); // rows are named by their place in the list
        Assert.True(RoseScreens.Info.IsShow);
        // Opened from a row, the details page hides the history area; the home page's info button
        // opens the same page with it.
        Assert.False(RoseScreens.Info.getUI<InfoBuyUI>()!.BottomNotice!.ActiveSelf);
    }

    [Fact]
    public void Filter_lists_the_filters_in_the_popup_and_OK_closes_it_and_lists_what_passes()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(5), RoseScreens.Rose(6, streak: 0), RoseScreens.Rose(7, streak: 0));
        Field.ShowUI();
        s.Page.Engine.Host.Step();
        var view = Field.getUI<FlowersFieldUI>()!;

        s.Ui.Click("Filter");
        Assert.True(Select.IsShow);
        Assert.True(Field.IsShow);
        var popup = Select.getUI<SelectUI>()!;
        Assert.Equal("Show roses", popup.Title!.Text);
        var choices = RoseScreens.Rows<UiButton>(popup.ItemContainer);
        Assert.Equal(["All roses", "Ready to water", "Ready to fuse", "Seeds"],
            choices.Select(c => c.GameObject.Find("Label")!.GetComponent<UiLabel>()!.Text));
        Assert.Equal([true, false, false, false], choices.Select(c => c.Ticked));

        // Close changes nothing.
        s.Ui.Click("choice3");
        Assert.Equal(3, popup.Ticked);
        // Presses the popup's own button object instead of searching by name, as the garden page
        // is still open behind it.
        popup.Close.PerformClick();
        Assert.False(Select.IsShow);
        Assert.Equal(FieldFilter.All, Field.Filter);
        Assert.Equal(3, view.itemList.Count);

        // OK takes the ticked filter, closes the popup and lists the seeds.
        s.Ui.Click("Filter");
        s.Ui.Click("choice3");
        s.Ui.Click("OK");
        Assert.False(Select.IsShow);
        Assert.Equal(FieldFilter.Seeds, Field.Filter);
        // The filter is already set before this step; the rows are read after it.
        s.Page.Engine.Host.Step();
        Assert.Equal([6, 7], view.itemList.Select(r => r.ID));
        Assert.Equal("Your garden · Seeds", view.Subtitle!.Text);

        // The popup opens on the filter in use; a number no seed has leaves nothing, and the field says so.
        s.Ui.Click("Filter");
        // Index 3 is Seeds, the fourth choice counted from zero.
        Assert.Equal(3, Select.getUI<SelectUI>()!.Ticked);
        s.Ui.Click("OK");
        s.Ui.Type("ID", "9");
        s.Page.Engine.Host.Step();
        Assert.Empty(view.itemList);
        Assert.True(view.EmptyState!.ActiveSelf);
        Assert.Equal("No rose matches", view.EmptyState.Find("Title")!.GetComponent<UiLabel>()!.Text);
    }
}
