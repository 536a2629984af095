using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Ui.Screens;
using Velloria.Engine;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The rose actions of the signed-in app against the real server on loopback: feeding from the main
/// page's water button with its effect and rebuilt rose, a second feeding refused, fusing, the feeding
/// history and one rose fetched twice.
/// </summary>
public sealed class RoseActionsTests
{
    private static string Text(int id) => TableManager.Instance.Select<LanguageStringTable>(id)!.Content!;

    private static MainUI View => SignInApp.Main.getUI<MainUI>()!;

    private static AccountData Account => AppUser.Instance.mAccountData!;

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async System.Threading.Tasks.Task Watering_feeds_the_rose_plays_the_effect_rebuilds_the_rose_and_a_second_feeding_is_refused(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.SignIn(server);
        var roseId = FlowerModule.Instance.currentFlowerId;
        var shownBefore = FlowerModule.Instance.currentShowFlowerObj;
        Assert.Equal("30", View.WaterNum!.Text);
        Assert.True(View.Button_Water!.IsEnabled);

        app.Ui.Click("Button_Water");
        app.StepUntil("the feed answer", () => Account.waterNum == 29);

        // At once: the stock on the page, the streak, and the button waiting for tomorrow.
        Assert.Equal("29", View.WaterNum.Text);
        // The starter rose came sprouted (1); its first feeding keeps the streak and adds one.
        Assert.Equal("2", View.Time!.Text);
        Assert.False(View.Button_Water.IsEnabled);
        var fed = FlowerModule.Instance.GetFlowerInfoByID(roseId)!;
        Assert.True(DateTime.UtcNow - DateTime.Parse(fed.lastFeeding!, null, System.Globalization.DateTimeStyles.AdjustToUniversal) < TimeSpan.FromMinutes(1));

        // Three seconds later the effect over the rose, at height 38 under the rose root.
        app.Engine.Host.StepAfter(2.8);
        Assert.Null(FeedEffect());
        app.Engine.Host.StepAfter(0.3);
        var effect = FeedEffect();
        Assert.NotNull(effect);
        Assert.Equal(38f, effect.Transform.Position.Y);
        Assert.Same(shownBefore, FlowerModule.Instance.currentShowFlowerObj);

        // Two seconds after that the effect is gone and the rose rebuilt from its new record.
        app.Engine.Host.StepAfter(1.8);
        Assert.False(effect.IsDestroyed);
        app.Engine.Host.StepAfter(0.3);
        Assert.True(effect.IsDestroyed);
        Assert.Null(FeedEffect());
        Assert.NotSame(shownBefore, FlowerModule.Instance.currentShowFlowerObj);
        Assert.False(FlowerModule.Instance.currentShowFlowerObj!.IsDestroyed);
        Assert.Equal(roseId, FlowerModule.Instance.currentFlowerId);
        Assert.False(View.Button_Water.IsEnabled);

        // A second feeding within the day (the button is disabled, so straight through the module) is refused by the server.
        FlowerModule.Instance.FeedFlower2Server();
        app.StepUntil("the refusal", () => app.Boxes().Count > 0);
        var box = Assert.Single(app.Boxes());
        Assert.Equal(Text(9), box.Title!.Text);
        Assert.StartsWith("This rose has already been fed today. It can be fed again in 2", box.Message!.Text, StringComparison.Ordinal);
        Assert.Equal(29, Account.waterNum);
        Assert.Equal("29", View.WaterNum.Text);
        Assert.Equal(1, await server.ScalarAsync("SELECT COUNT(*) FROM feedings"));
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async System.Threading.Tasks.Task Fusing_brings_a_seed_and_rests_the_parents_the_history_has_one_row_and_a_rose_fetched_twice_answers_the_second_caller_once(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.SignIn(server);
        var first = FlowerModule.Instance.currentFlowerId;
        var second = (int)await server.CopyRoseAsync(first);

        FlowerModule.Instance.FuseRose2Server(first, second);
        app.StepUntil("the fuse answer", () => Account.roseList!.Count == 3);

        Assert.Empty(app.Boxes());
        var child = Account.roseList!.Single(r => r.id != first && r.id != second);
        Assert.Equal((first, second, 0), (child.parent1, child.parent2, child.feedingContinues));
        foreach (var parent in new[] { first, second }.Select(id => FlowerModule.Instance.GetFlowerInfoByID(id)!))
        {
            Assert.Equal(172_800_000, parent.matingCD);
            Assert.False(string.IsNullOrEmpty(parent.lastMating));
        }
        // The account copy holds gene-table ids, as after a sign-in.
        Assert.Equal(child.petalShape - 1000 + 100, child.stamenShape);
        Assert.NotNull(TableManager.Instance.Select<FlowerGENE>(child.petalShape));
        Assert.Equal(first, FlowerModule.Instance.currentFlowerId); // the default rose shown again

        // The history shows one row, the current rose's last feeding, whatever the server lists.
        foreach (var day in new[] { 1, 2, 3 })
            await server.ScalarAsync("INSERT INTO feedings (rose_id, feeder_id, fed_at) VALUES (@r, 1, @t) RETURNING id",
                ("@r", first), ("@t", DateTimeOffset.UtcNow.AddDays(-day).ToUnixTimeMilliseconds()));
        FlowerModule.Instance.RequestFeedHistory(first);
        app.StepUntil("the feeding history answer", () => app.LogLines("Feeding history of rose").Any());
        Assert.Equal($"Feeding history of rose {first}: 3 feedings from the server, one shown (never fed)",
            app.LogLines("Feeding history of rose").Single());

        // Two requests for one rose before any answer: only the second callback, once.
        var calls = new List<(string Who, RoseData Rose)>();
        FlowerModule.Instance.GetRoseInfoFromServer(child.id, rose => calls.Add(("first", rose)));
        FlowerModule.Instance.GetRoseInfoFromServer(child.id, rose => calls.Add(("second", rose)));
        app.StepUntil("the rose answer", () => calls.Count > 0);
        app.Settle();
        var (who, fetched) = Assert.Single(calls);
        Assert.Equal("second", who);
        Assert.Equal((child.id, child.petalShape, child.stamenShape), (fetched.id, fetched.petalShape, fetched.stamenShape));
        Assert.Empty(FlowerModule.Instance.mRoseDataCallBack);
        Assert.Equal(3, Account.roseList!.Count); // a fetched rose is not added to the account
    }

    [Fact]
    public async System.Threading.Tasks.Task An_accepted_feed_answer_without_an_account_keeps_the_account_copy()
    {
        await using var server = await SignInServer.StartAsync();
        using var standIn = new Velloria.App.Tests.Net.LoopbackServer();
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.SignIn(server, "13800000009");
        var copy = AppUser.Instance.mAccountData;
        var id = FlowerModule.Instance.currentFlowerId;
        standIn.Reply = _ => Velloria.App.Tests.Net.LoopbackServer.Answer.Json(
            """{"phone":"+8613800000009","messageID":2002,"result":"OK","errMsg":"success"}""");
        NetService.Instance.SetGameServerAddr(standIn.BaseUrl);

        FlowerModule.Instance.FeedFlower2Server();
        app.StepUntil("the feed answer's handling", () => UserModule.Instance.FlowerCanFeedMap.TryGetValue(id, out var ready) && !ready);

        Assert.Same(copy, AppUser.Instance.mAccountData);
        Assert.NotEmpty(AppUser.Instance.mAccountData!.roseList!);
    }

    private static GameObject? FeedEffect() =>
        AppMain.Ins.FlowerRoot!.Transform.Children.Select(c => c.GameObject)
            .FirstOrDefault(g => !g.IsDestroyed && g.Name.StartsWith("FuseEffect01", StringComparison.Ordinal));
}
