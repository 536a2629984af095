using System.Text;
using Velloria.App.Account;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Tests.Account;

public class PopupScreenTests
{
    [Fact]
    public void The_agreement_page_goes_back_to_the_user_centre()
    {
        using var s = new LoginScreen();
        // The user centre's own page is not what this is about: a bare one stands in for it.
        s.Engine.Context.Resources.Put("UI/Screens/UserCenterUI", "UserCenterUI.template.json",
            Encoding.UTF8.GetBytes("""{ "name": "UserCenterUI", "layer": "UI", "components": [ { "type": "UserCenterUI" } ] }"""));
        var agreement = UIManager.GetUILogic<AgreementUILogic>()!;
        var userCenter = UIManager.GetUILogic<UserCenterUILogic>()!;
        agreement.ShowUI();
        Assert.True(agreement.IsShow);
        Assert.True(LoginScreen.Login.IsShow); // a popup: the page below stays

        s.Ui.Click("BackButton");
        Assert.False(agreement.IsShow);
        Assert.True(userCenter.IsShow);
        Assert.False(LoginScreen.Login.IsShow); // the user centre took the page slot
    }

    [Fact]
    public void The_selection_popup_closes_with_Close_and_with_OK_over_the_page_below()
    {
        using var s = new LoginScreen();
        var select = UIManager.GetUILogic<SelectUILogic>()!;
        select.ShowUI();
        Assert.NotNull(select.getUI<SelectUI>()!.ItemContainer);

        // Shown without choices, OK closes it and has nothing to hand on (the field's filter is in FlowersFieldTests).
        s.Ui.Click("OK");
        Assert.False(select.IsShow);
        select.ShowUI();
        s.Ui.Click("Close");
        Assert.False(select.IsShow);
        Assert.True(LoginScreen.Login.IsShow);
    }
}
