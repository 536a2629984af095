using Velloria.App.Tests.MainScreen;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

public class FlowersFieldTests
{
    private static FlowersFieldUILogic Field => UIManager.GetUILogic<FlowersFieldUILogic>()!;

    [Fact]
    public void The_field_brings_the_bar_on_its_shop_tab_shows_its_empty_state_and_a_row_opens_the_rose_without_history()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(5));

        Field.ShowUI();
        s.Page.Engine.Host.Step();
        var view = Field.getUI<FlowersFieldUI>()!;
        Assert.True(MainPage.Bar.IsShow);
        Assert.True(s.Ui.Get<UiButton>("Button_Shop").Ticked);
        Assert.False(view.All!.GameObject.ActiveSelf);
        Assert.True(view.AllCheck!.GameObject.ActiveSelf);
        Assert.True(view.EmptyState!.ActiveSelf);

        // Nothing fills the field today; a row added to it opens the rose's page for a rose of the field.
        var row = view.AddFlower(RoseScreens.Rose(123))!;
        Assert.Equal(("#0000", "*0123"), (row.Text1!.Text, row.Text2!.Text));
        s.StepUntil("the icon", () => row.FlowerTexture!.RenderTarget is not null);
        Assert.False(view.EmptyState.ActiveSelf);
        s.Page.Engine.Host.Step();
        s.Ui.Click("item0");
        Assert.True(RoseScreens.Info.IsShow);
        Assert.False(RoseScreens.Info.getUI<InfoBuyUI>()!.BottomNotice!.ActiveSelf);
    }

    [Fact]
    public void Filter_opens_the_selection_popup_over_the_field()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(5));
        Field.ShowUI();
        s.Page.Engine.Host.Step();

        s.Ui.Click("Filter");

        Assert.True(UIManager.GetUILogic<Velloria.App.Account.SelectUILogic>()!.IsShow);
        Assert.True(Field.IsShow);
    }
}
