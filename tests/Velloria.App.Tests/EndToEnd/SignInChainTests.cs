using Velloria.App.Account;
using Velloria.App.Tables;
using Velloria.App.Ui.Screens;
using AppTimer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The whole sign-in chain, headless, against the real server on loopback: the login screen, the
/// text-message code, the activation, the account login and the game sign-in, then the start-up of a
/// later run that signs in by itself.
/// </summary>
public class SignInChainTests
{
    private static string Text(int id) => TableManager.Instance.Select<LanguageStringTable>(id)!.Content!;

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_first_sign_in_goes_through_the_login_screen_and_the_next_start_signs_in_by_itself(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        using var data = new TempDataFolder();
        string credential;
        using (var app = new SignInApp(server, data.Path))
        {
            app.PassCover();
            Assert.True(SignInApp.Login.IsShow);
            var login = SignInApp.Login.getUI<LoginUI>()!;

            app.RequestCode();
            var code = app.WaitForCode(server);
            Assert.Equal(["Code requested for " + SignInApp.Digits], app.LogLines("Code requested"));
            Assert.Equal(SignInApp.Phone(), AppUser.Instance.phone);

            app.EnterCode(code);
            app.StepUntil("the main screen", () => SignInApp.Main.IsShow);
            app.Engine.Host.Step();

            // The main page replaced the login page, with the bar under it on its home tab.
            Assert.False(SignInApp.Login.IsShow);
            Assert.True(login.GameObject.IsDestroyed);
            Assert.True(SignInApp.Bar.IsShow);
            var bar = SignInApp.Bar.getUI<BottomBarUI>()!;
            Assert.True(bar.Button_Main!.Ticked);
            Assert.False(bar.Button_Flower!.Ticked || bar.Button_Shop!.Ticked || bar.Button_Loginfo!.Ticked);

            // The account arrived whole: a new account's starter rose with its genes turned into table
            // ids, the feeding stock on the page, and the parts the answer may lack filled.
            var account = AppUser.Instance.mAccountData!;
            var rose = Assert.Single(account.roseList!);
            Assert.InRange(rose.petalShape, 1001, 1006);
            Assert.Equal(rose.petalShape - 900, rose.stamenShape);
            Assert.NotNull(TableManager.Instance.Select<FlowerGENE>(rose.petalColor));
            Assert.NotNull(account.giftList);
            Assert.NotNull(account.walletData);
            var main = SignInApp.Main.getUI<MainUI>()!;
            Assert.Equal(account.waterNum.ToString(), main.WaterNum!.Text);
            Assert.True(main.Button_Info!.IsEnabled); // a rose to act on
            Assert.Equal(server.Server.GameServerUrl, Velloria.App.Net.NetService.Instance.gameServerUrl);

            // Stored: the phone number as a setting, the credential only in protected storage.
            credential = AppUser.Instance.pwd;
            Assert.NotEmpty(credential);
            Assert.Equal(SignInApp.Phone(), app.Engine.Context.Settings.GetString(AppUser.phoneStr));
            Assert.False(app.Engine.Context.Settings.HasKey(AppUser.pwdStr));
            Assert.Equal(credential, ProtectedStorage.ForRunningEngine().GetString(AppUser.pwdStr));
            Assert.True(AppTimer.timerTick.ContainsKey(UserModule.Instance.timerId));
        }
        Assert.DoesNotContain(data.Files(), f => f.Text.Contains(credential, StringComparison.Ordinal));

        using (var again = new SignInApp(server, data.Path))
        {
            again.StepUntil("the main screen of the second start", () => SignInApp.Main.IsShow);
            Assert.Empty(again.LogLines("Login screen requested"));
            Assert.Single(again.LogLines("Automatic sign-in requested"));
            Assert.False(SignInApp.Login.IsShow);
            Assert.Single(AppUser.Instance.mAccountData!.roseList!);
            // Automatic activation hands out a new credential, which is stored in place of the old one.
            Assert.NotEqual(credential, AppUser.Instance.pwd);
            Assert.Equal(AppUser.Instance.pwd, ProtectedStorage.ForRunningEngine().GetString(AppUser.pwdStr));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_start_up_sign_in_that_does_not_get_through_leaves_the_login_page_rather_than_an_empty_window(bool serverUp)
    {
        // A stored user the server does not know (its database was replaced), or no server at all.
        await using var server = await SignInServer.StartAsync();
        var closedPort = "http://127.0.0.1:" + FreePort();
        using var data = new TempDataFolder();
        using var app = new SignInApp(serverUp ? server.BaseUrl : closedPort, data.Path, beforeBoot: engine =>
        {
            engine.Context.Settings.SetString(AppUser.phoneStr, SignInApp.Phone());
            ProtectedStorage.ForRunningEngine().SetString(AppUser.pwdStr, "a-credential-of-another-server");
        });
        Assert.Single(app.LogLines("Automatic sign-in requested"));
        Assert.False(SignInApp.Login.IsShow);

        app.StepUntil("the login page", () => SignInApp.Login.IsShow);
        Assert.False(SignInApp.Main.IsShow);
        if (serverUp)
        {
            var box = Assert.Single(app.Boxes());
            Assert.Equal(Text(9), box.Title!.Text);
            Assert.Equal("Please sign in with a code sent to your phone.", box.Message!.Text);
        }
        else Assert.Empty(app.Boxes());

        // From there a code signs in as on a first start.
        if (!serverUp) return;
        app.Ui.Click("OK");
        app.PassCover();
        app.RequestCode();
        app.EnterCode(app.WaitForCode(server));
        app.StepUntil("the main screen", () => SignInApp.Main.IsShow);
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task A_refused_code_is_shown_in_a_notice_and_the_login_screen_stays_as_it_was_for_another_try()
    {
        await using var server = await SignInServer.StartAsync();
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.PassCover();
        app.RequestCode();
        var code = app.WaitForCode(server);
        var wrong = code == "000000" ? "111111" : "000000";

        app.EnterCode(wrong);
        app.StepUntil("the notice of the refusal", () => app.Boxes().Count == 1);
        var box = app.Boxes()[0];
        Assert.Equal(Text(9), box.Title!.Text);
        Assert.Equal("Wrong code. 4 tries left.", box.Message!.Text);

        var login = SignInApp.Login.getUI<LoginUI>()!;
        Assert.True(SignInApp.Login.IsShow);
        Assert.False(SignInApp.Main.IsShow);
        Assert.Equal(wrong, login.Password.Value);
        Assert.True(login.Agreement.Ticked);
        Assert.True(login.LoginBtn.IsEnabled);
        Assert.Equal(string.Empty, login.Error.Text);
        Assert.False(app.Engine.Context.Settings.HasKey(AppUser.phoneStr));

        // OK closes the notice; the right code then signs in on the same screen.
        app.Ui.Click("OK");
        app.Engine.Host.Step();
        Assert.Empty(app.Boxes());
        Assert.Same(login, SignInApp.Login.getUI<LoginUI>());
        app.EnterCode(code);
        app.StepUntil("the main screen", () => SignInApp.Main.IsShow);
    }

    [Fact]
    public async Task Signing_out_forgets_the_stored_user_shows_the_login_page_alone_and_the_next_start_asks_for_a_code()
    {
        await using var server = await SignInServer.StartAsync();
        using var data = new TempDataFolder();
        using (var app = new SignInApp(server, data.Path))
        {
            app.SignIn(server);
            var account = AppUser.Instance.mAccountData!;
            var wallet = account.walletData;

            UserModule.Instance.ExitLogin();
            app.Engine.Host.Step();

            Assert.True(SignInApp.Login.IsShow);
            Assert.False(SignInApp.Main.IsShow);
            Assert.False(SignInApp.Bar.IsShow);
            Assert.False(app.Engine.Context.Settings.HasKey(AppUser.phoneStr));
            Assert.Equal(string.Empty, ProtectedStorage.ForRunningEngine().GetString(AppUser.pwdStr));
            Assert.Empty(account.roseList!);
            Assert.Empty(account.giftList!);
            Assert.Same(wallet, account.walletData);
        }

        using (var next = new SignInApp(server, data.Path))
        {
            next.PassCover();
            Assert.True(SignInApp.Login.IsShow);
            Assert.Empty(next.LogLines("Automatic sign-in requested"));
        }
    }
}
