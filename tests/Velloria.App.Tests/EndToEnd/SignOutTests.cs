/*
 * Covers the exit button from two sides. One test signs in against the real server, presses the
 * button, then replays the old credential over plain HTTP to see it refused. The other uses a
 * canned or unreachable server to show that the local sign-out does not depend on the answer. Both
 * go through PressExit, then step frames until TaskManager has no tasks left, because the sign-out
 * post runs on after the login page is already up.
 */
using System.Text.Json;
using Velloria.App.Account;
using TaskManager = Velloria.App.Core.TaskManager;
using UIManager = Velloria.App.Ui.UIManager;
using Velloria.App.Net;
using Velloria.App.Tests.Account;
using Velloria.App.Tests.Gifts;
using Velloria.App.Tests.Net;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The user centre's exit button: the device is signed out on the server (its credential stops
/// working), and locally whatever the server answers, without a message box or a sign-in renewal.
/// </summary>
public class SignOutTests
{
    /// <summary>Opens the user centre from the main page and presses its exit button.</summary>
    private static void PressExit(UiDriver ui, Action step)
    {
        // The step lets the main page appear before its button is clicked; it is passed in so that
        // both kinds of test app can share this path.
        UIManager.GetUILogic<MainUILogic>()!.ShowMainPage();
        step();
        ui.Click("Button_Loginfo");
        ui.Click("ExitButton");
    }

    /// <summary>The server's answer to an automatic activation with <paramref name="credential"/>.</summary>
    private static async Task<JsonElement> AutoActivateAsync(SignInServer server, string phone, string deviceId, string credential)
    {
        using var http = new HttpClient();
        var request = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["phone"] = phone, ["token"] = "", ["messageId"] = MessageID.ActiveAccountRequest, ["deviceId"] = deviceId, ["country"] = "CN", ["pw"] = credential,
        });
        using var form = new FormUrlEncodedContent([new KeyValuePair<string, string>("request", request)]);
        using var answer = await http.PostAsync(server.BaseUrl + "/account/activate", form);
        // Clone detaches the element from its JsonDocument, so the caller can read it
        // independently of the document's lifetime.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task The_exit_button_revokes_the_credential_on_the_server_so_it_no_longer_activates(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.SignIn(server);
        var user = AppUser.Instance;
        // Taken before the exit, because signing out forgets the stored user and the replay below
        // needs the old values.
        var (phone, deviceId, credential) = (user.phone, user.deviceId, user.pwd);
        Assert.NotEmpty(credential);

        PressExit(app.Ui, () => app.Engine.Host.Step());
        Assert.True(SignInApp.Login.IsShow); // at once: the answer is not waited for
        // Someone has signed in here before: the login screen welcomes them back.
        Assert.Equal("Welcome back", SignInApp.Login.getUI<LoginUI>()!.LoginText.Text);
        app.StepUntil("the sign-out post", () => TaskManager.Instance.TaskCount == 0);
        // Extra frames give a late message box or log line time to show up before their absence is
        // asserted.
        app.Engine.Host.Step(5);

        Assert.Empty(app.Boxes());
        Assert.Empty(app.LogLines("Request sign_out")); // posted and answered
        var refused = await AutoActivateAsync(server, phone, deviceId, credential);
        Assert.Equal("ERROR", refused.GetProperty("result").GetString());
        // A missing, null or empty "pw" all count as no new credential handed out.
        Assert.Equal(string.Empty, refused.TryGetProperty("pw", out var pw) ? pw.GetString() ?? string.Empty : string.Empty);
    }

    /// <summary>
    /// An expired token, which could prompt a renewal, a plain refusal, and no answer at all.
    /// </summary>
    public static TheoryData<string> Outcomes => new() { "Token Expired", "refused", "offline" };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Whatever_the_answer_the_sign_out_is_local_with_no_message_box_and_no_renewal(string outcome)
    {
        using var app = new GiftApp();
        GiftApp.SetAccount();
        var user = AppUser.Instance;
        user.token = "token-of-the-session";
        user.pwd = "credential-of-the-device";
        app.Engine.Context.Settings.SetString(AppUser.phoneStr, GiftApp.Phone);
        // Only "refused" gets the first body; "offline" is given the second too, but its post goes
        // to another address.
        app.Server.Reply = _ => LoopbackServer.Answer.Json(outcome == "refused"
            ? """{"result":"ERROR","errMsg":"Not today"}"""
            : """{"phone":"","messageID":2031,"result":"ERROR","errMsg":"Token Expired"}""");
        if (outcome == "offline") NetService.AccountServerOverride = "http://127.0.0.1:9";

        PressExit(app.Ui, () => app.Engine.Host.Step());
        app.StepUntil("the sign-out post", () => TaskManager.Instance.TaskCount == 0);
        app.Settle();

        Assert.True(GiftApp.Logic<LoginUILogic>().IsShow);
        Assert.Empty(app.Boxes());
        Assert.DoesNotContain(app.Engine.Log.Messages, m => m.Contains("Automatic sign-in requested") || m.Contains("renewing"));
        Assert.False(app.Engine.Context.Settings.HasKey(AppUser.phoneStr));
        if (outcome == "offline")
        {
            // The failed post leaves exactly one log line, and there is no request on the test
            // server to inspect.
            Assert.Single(app.Engine.Log.Messages, m => m.StartsWith("Request sign_out to http://127.0.0.1:9/account/signout failed", StringComparison.Ordinal));
            return;
        }
        var post = Assert.Single(app.Server.PostsTo("/account/signout"));
        // The post must still carry the session's token and credential, although the local
        // sign-out clears the stored user without waiting for it.
        Assert.Equal(
            (GiftApp.Phone, "token-of-the-session", "1031", app.Engine.Context.DeviceUniqueIdentifier, "credential-of-the-device"),
            (post.Member("phone"), post.Member("token"), post.Member("messageId"), post.Member("deviceId"), post.Member("pw")));
    }
}
