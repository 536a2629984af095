using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Velloria.App.Account;
using Velloria.App.Roses;
using Velloria.App.Tests.Automation;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.GardenSeed;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The rose screens of the signed-in app against the real server on loopback, on SQLite and PostgreSQL, for a
/// gardener whose three roses were planted in the server's database before signing in.
/// </summary>
public sealed class RoseScreensOnServerTests
{
    private static List<FlowerItem> Rows(UILogic logic, Func<UILogic, Velloria.Engine.Ui.UiTable?> table) =>
        table(logic)!.Transform.Children.Select(t => t.GameObject)
            .Where(g => g != table(logic)!.RowTemplate && !g.IsDestroyed && g.ActiveSelf)
            .Select(g => g.GetComponent<FlowerItem>()).OfType<FlowerItem>().ToList();

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task The_bag_lists_the_garden_a_chosen_rose_goes_home_and_two_ready_roses_fuse_into_a_seed_that_is_not_listed(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        IReadOnlyList<int> ids;
        await using (DbConnection db = provider == SignInServer.Sqlite ? new SqliteConnection(server.ConnectionString) : new NpgsqlConnection(server.ConnectionString))
        {
            await db.OpenAsync();
            ids = await GardenSeeder.PlantAsync(db, SignInApp.Phone(), RoseScripts.Garden);
        }
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.SignIn(server);
        Assert.Equal(ids, AppUser.Instance.mAccountData!.roseList!.Select(r => r.id));

        // The bag: a card per rose, with the gene label of its id; the second one goes home as the rose on show.
        var bag = UIManager.GetUILogic<MyFlowerUILogic>()!;
        app.Ui.Click("Button_Bag");
        var cards = Rows(bag, l => l.getUI<MyFlowerUI>()!.ItemContent);
        Assert.Equal(ids.Select(id => "*" + FlowerModule.Instance.GetGeneStrings(id)[1]), cards.Select(c => c.Text2!.Text));
        app.Ui.Click("item1");
        Assert.True(SignInApp.Main.IsShow);
        Assert.Equal(ids[1], FlowerModule.Instance.currentFlowerId);

        // Fusing the first two: the server answers with the account, the parents rest and the seed is not listed.
        var fuse = UIManager.GetUILogic<FuseUILogic>()!;
        app.Ui.Click("Button_Compose");
        Assert.Equal(ids, Rows(fuse, l => l.getUI<FuseUI>()!.ItemContent).Select(r => r.ID));
        app.Ui.Click("item0");
        app.Ui.Click("item1");
        app.Ui.Click("FuseButton");
        app.StepUntil("the fuse answer", () => AppUser.Instance.mAccountData!.roseList!.Count == 4);
        app.Engine.Host.Step();

        var seed = AppUser.Instance.mAccountData!.roseList!.Single(r => !ids.Contains(r.id));
        Assert.Equal(0, seed.feedingContinues);
        Assert.Equal([ids[2]], Rows(fuse, l => l.getUI<FuseUI>()!.ItemContent).Select(r => r.ID));
        Assert.Equal(FuseUI.FusedText, fuse.getUI<FuseUI>()!.Hint!.Text);
        Assert.Contains(fuse.getUI<FuseUI>()!.Transform.Children, c => c.GameObject.Name.StartsWith("FuseEffect", StringComparison.Ordinal));

        // The details of the rose on show (the server showed the account's first rose after the fuse) with its one feeding.
        app.Ui.Click("Close");
        app.Ui.Click("Button_Info");
        var info = UIManager.GetUILogic<InfoBuyUILogic>()!;
        app.StepUntil("the feeding history", () => info.getUI<InfoBuyUI>()!.NoticeContainer!.RowCount == 1);
        var current = FlowerModule.Instance.GetCurrentShowFlower()!;
        Assert.Equal(ids[0], current.id);
        var row = info.getUI<InfoBuyUI>()!.NoticeContainer!.Transform.Children
            .Select(t => t.GameObject.GetComponent<BelogItem>()).OfType<BelogItem>().Single(b => b.GameObject.ActiveSelf);
        Assert.Equal(Velloria.App.Util.ShownTime.Of(current.lastFeeding), row.Date!.Text);
        Assert.StartsWith(SignInApp.Phone() + " watered this rose at ", row.Text!.Text, StringComparison.Ordinal);
    }
}
