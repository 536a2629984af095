/*
 * Screens are shown, closed and reopened through UIManager and their UILogic objects, on the small
 * table that ScreenFixture boots. A screen's group is its row's MutexType: showing one closes
 * another of the same group, while group 0 closes nothing. The tests follow the state that this
 * depends on: showedUIList, lastCloseUI, and each logic's IsShow and uiObject. Every test boots
 * its own app first, since the manager and the logics are reached through static members. The
 * Probe class records the order of the show and close callbacks.
 */
using System.Numerics;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;

namespace Velloria.App.Tests.Ui;

public class ScreenManagerTests
{
    /// <summary>
    /// This and the accessors below look the object up at each use instead of keeping it, so they
    /// must be used only after the fixture has booted.
    /// </summary>
    private static UIManager Manager => UIManager.Instance;

    private static MainUILogic Main => UIManager.GetUILogic<MainUILogic>()!;

    private static UserCenterUILogic UserCenter => UIManager.GetUILogic<UserCenterUILogic>()!;

    private static BottomBarUILogic Bar => UIManager.GetUILogic<BottomBarUILogic>()!;

    private static BottomMenuLogic Menu => UIManager.GetUILogic<BottomMenuLogic>()!;

    [Fact]
    public void A_second_page_of_a_group_closes_the_first_and_back_shows_the_first_again()
    {
        using var app = ScreenFixture.Boot();
        var engine = app.Engine;
        Manager.GoBack(); // nothing has closed yet: no screen appears
        Assert.Empty(Manager.showedUIList);
        Assert.Null(Manager.lastCloseUI);

        Main.ShowUI();
        // The object is kept here because closing the page clears uiObject, and its destruction
        // could not be checked otherwise.
        var firstMain = Main.uiObject!;
        UserCenter.ShowUI();

        Assert.False(Main.IsShow);
        Assert.Null(Main.uiObject);
        // The bar that came with the main page is no page: the user centre does not close it.
        Assert.Equal([UIIdentifyDefine.UI_BottomBar, UIIdentifyDefine.UI_UserCenter], Manager.showedUIList.Keys.Order());
        // GoBack relies on this value: it names the page that the next call will reopen.
        Assert.Same(Main, Manager.lastCloseUI);
        engine.Host.Step(); // the closed page's object goes at the end of the frame
        Assert.True(firstMain.IsDestroyed);

        // Going back shows the main page, and as both pages are in group 1 that closes the user
        // centre. The user centre thus becomes the last closed screen, and the two have swapped
        // places.
        Manager.GoBack();
        Assert.True(Main.IsShow);
        Assert.NotSame(firstMain, Main.uiObject); // every show makes a fresh object
        Assert.False(UserCenter.IsShow);
        Assert.Equal([UIIdentifyDefine.UI_Main, UIIdentifyDefine.UI_BottomBar], Manager.showedUIList.Keys.Order());
        Assert.Same(UserCenter, Manager.lastCloseUI);
    }

    [Fact]
    public void Bars_and_popups_close_nothing_and_the_bar_is_never_remembered_as_last_closed()
    {
        using var app = ScreenFixture.Boot();
        var engine = app.Engine;
        Main.ShowUI();
        // The share menu puts the bar away when it opens, so the bar comes after it here.
        Menu.ShowUI();
        Bar.ShowUI();
        Assert.True(Main.IsShow && Bar.IsShow && Menu.IsShow);
        Assert.Equal(3, Manager.showedUIList.Count);

        // The bar closes itself through its view, as its own buttons do.
        Bar.getUI<BottomBarUI>()!.Close();
        Assert.False(Bar.IsShow);
        // Had the bar been remembered, the GoBack below would reopen it rather than leave things
        // as they are.
        Assert.Null(Manager.lastCloseUI);
        Manager.GoBack();
        Assert.False(Bar.IsShow);

        // Closing the share menu brings the bar back.
        Manager.CloseUI("BottomMenu");
        // The menu is in group 0 like the bar, yet it is remembered, so the exception belongs to
        // the bar and not to the group.
        Assert.Same(Menu, Manager.lastCloseUI);
        Assert.Equal([UIIdentifyDefine.UI_Main, UIIdentifyDefine.UI_BottomBar], Manager.showedUIList.Keys.Order());

        // Closing what is not shown, or what is no screen, changes nothing.
        Manager.CloseUI("BottomMenu");
        Manager.CloseUI("NoSuchUI");
        // The bar is open at this point, so this close takes effect, and once more it leaves
        // lastCloseUI on the menu.
        Bar.CloseUI();
        Assert.Same(Menu, Manager.lastCloseUI);
        Assert.True(Main.IsShow);
    }

    [Fact]
    public void Only_registered_screens_with_a_row_are_bound_and_a_screen_without_a_row_cannot_be_shown()
    {
        using var app = ScreenFixture.Boot();
        var engine = app.Engine;
        // Rows 20, 21 and 22 exist but have no registered screen, and the login screen is
        // registered but has no row, so none of them is bound.
        Assert.Equal([1, 2, 3, 5, 6], Manager.uiDictionary.Keys.Order());
        Assert.All(Manager.uiDictionary, p => Assert.Same(TableManager.Instance.Select<UILoadTable>(p.Key), p.Value.Config));
        // A table row alone gives a name no id: the answer is 0. The next name has no row here and
        // still yields its id, so the lookup does not depend on the rows.
        Assert.Equal(0, Manager.GetUIID("Extra"));
        Assert.Equal(UIIdentifyDefine.UI_AR, Manager.GetUIID("ARPagetUI"));

        var login = UIManager.GetUILogic<LoginUILogic>()!;
        Assert.Null(login.Config);
        // Without a Config the call returns quietly, with nothing listed and no exception.
        login.ShowUI();
        Assert.False(login.IsShow);
        Assert.Empty(Manager.showedUIList);
    }

    [Fact]
    public void A_screen_object_sits_under_the_UI_root_with_its_placement_reset()
    {
        using var app = ScreenFixture.Boot();
        var engine = app.Engine;
        Main.ShowUI();
        var screen = Main.uiObject!;
        Assert.Same(AppMain.Ins.UI_Root!.Transform, screen.Transform.Parent);
        // The fixture's template stores position (5, 6, 7), a 45 degree turn and scale 3, so these
        // three checks fail if showing keeps any of them.
        Assert.Equal(Vector3.Zero, screen.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, screen.Transform.LocalRotation);
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);
        // getUI finds a view only on the screen's own object and gives null for another screen's
        // type, whereas getLogic reaches the shared logic of any registered screen asked for here.
        Assert.Same(screen.GetComponent<MainUI>(), Main.getUI<MainUI>());
        Assert.Null(Main.getUI<UserCenterUI>());
        Assert.Same(UserCenter, Main.getLogic<UserCenterUILogic>());

        Main.ShowUI(); // already shown: no second object
        Assert.Same(screen, Main.uiObject);
        Assert.Single(AppMain.Ins.UI_Root!.Transform.Children, c => c.GameObject.GetComponent<MainUI>() is not null);

        Main.CloseUI();
        // Closing drops the view at once, without waiting for the end of the frame.
        Assert.Null(Main.getUI<MainUI>());
    }

    [Fact]
    public void A_page_whose_resource_is_missing_stays_closed_and_leaves_the_page_on_show()
    {
        using var app = ScreenFixture.Boot();
        var engine = app.Engine;
        Main.ShowUI();
        var myRoses = UIManager.GetUILogic<MyFlowerUILogic>()!;
        // My roses is in group 1 like the main page, so a successful show would close that page.
        // The load fails before the group is touched, which keeps the user from facing an empty
        // screen.
        myRoses.ShowUI();

        Assert.Contains("加载失败！ ResPath = UI/Missing/MyFlowerUI", engine.Log.Messages);
        Assert.False(myRoses.IsShow);
        Assert.Null(myRoses.uiObject);
        Assert.True(Main.IsShow);
        Assert.Equal([UIIdentifyDefine.UI_Main, UIIdentifyDefine.UI_BottomBar], Manager.showedUIList.Keys.Order()); // the main page brings the bar
        Assert.Null(Manager.lastCloseUI);
    }

    /// <summary>
    /// Each callback writes down what the manager and the logic report at that very moment. Config
    /// must be set before showing, because its ID is used for the lookup.
    /// </summary>
    private sealed class Probe(string name, List<string> events) : UILogic
    {
        public override void OnShow() =>
            events.Add($"{name}.OnShow object={uiObject is not null} shown={IsShow} listed={UIManager.Instance.showedUIList.ContainsKey(Config!.ID)}");

        public override void OnClose() =>
            events.Add($"{name}.OnClose object={uiObject is not null} shown={IsShow} listed={UIManager.Instance.showedUIList.ContainsKey(Config!.ID)} last={UIManager.Instance.lastCloseUI == this}");
    }

    [Fact]
    public void The_new_screen_shows_before_its_group_closes_and_a_closed_screen_hears_of_it_after_the_bookkeeping()
    {
        using var app = ScreenFixture.Boot();
        var engine = app.Engine;
        var events = new List<string>();
        // The probes are not registered screens, so the test gives them their rows and enters them
        // in uiDictionary by hand. Both rows are in group 2 and share resource 101, the main
        // page's template.
        var a = new Probe("A", events) { Config = TableManager.Instance.Select<UILoadTable>(21) };
        var b = new Probe("B", events) { Config = TableManager.Instance.Select<UILoadTable>(22) };
        Manager.uiDictionary[21] = a;
        Manager.uiDictionary[22] = b;
        Main.ShowUI(); // group 1: not touched by group 2

        a.ShowUI();
        b.ShowUI();

        // OnShow runs when the object exists but before IsShow and the list are updated. OnClose
        // runs after the object is gone, the list entry removed and lastCloseUI set, while IsShow
        // is still true. B is shown before A closes, so code in either callback must not expect
        // IsShow to have changed already.
        Assert.Equal(
            [
                "A.OnShow object=True shown=False listed=False",
                "B.OnShow object=True shown=False listed=False",
                "A.OnClose object=False shown=True listed=False last=True",
            ],
            events);
        Assert.False(a.IsShow);
        Assert.True(b.IsShow && Main.IsShow);
    }
}
