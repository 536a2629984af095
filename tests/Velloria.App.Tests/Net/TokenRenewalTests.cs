/*
 * Checks what happens when the server refuses a request with "Token Expired": one renewal starts,
 * waiting requests are held, and they are sent again with the new token or dropped with a notice.
 * SignedIn prepares a user on token "old", a server that accepts only "new", a sessionRenewal that
 * sends auto_active_account and a handler that stores the token from its answer. NetModule holds
 * the shared state, renewing and pendingResends. The tests follow the order of tokens posted to
 * the game server and the number of activations and boxes.
 */
using Velloria.App.Account;
using Velloria.App.Net;
using AppNet = Velloria.App.Net.Net;

namespace Velloria.App.Tests.Net;

/// <summary>
/// An expired sign-in is renewed once and the refused requests are sent again with the new token; it
/// never becomes a loop. The login module's side is played here by its contract: the renewal sends
/// auto_active_account, and the activation handler stores the new token, then calls Net.OnSessionRenewed.
/// </summary>
public class TokenRenewalTests
{
    /// <summary>
    /// A refusal with this errMsg is what starts a renewal; the same text beside result "OK" would
    /// not.
    /// </summary>
    private const string Expired = """{"result":"ERROR","errMsg":"Token Expired"}""";

    /// <summary>The fixture with the user signed in on token "old"; the server accepts only "new".</summary>
    private static NetFixture SignedIn(bool handlerCallsHook = true, Func<LoopbackServer.Post, LoopbackServer.Answer>? activation = null)
    {
        var net = new NetFixture();
        AppUser.Instance.phone = "+8613800000000";
        AppUser.Instance.pwd = "stored-credential";
        AppUser.Instance.token = "old";
        // The renewal only sends; its outcome comes back through the handler registered below.
        NetModule.Instance.sessionRenewal = () => AppNet.SendRequest(new auto_active_account { pw = AppUser.Instance.pwd });
        NetModule.Instance.requestMsgHandleMap.Remove(typeof(auto_active_account));
        NetModule.Instance.AddRequestMsgHandle<auto_active_account>((msg, _) =>
        {
            AppUser.Instance.token = ((active_acount_result)msg).token;
            // The token is stored before the hook runs, because the hook releases the waiting
            // requests and they must pick up the new one.
            if (handlerCallsHook) AppNet.OnSessionRenewed();
        });
        activation ??= _ => LoopbackServer.Answer.Json("""{"result":"OK","token":"new","pw":"next-credential"}""");
        // A game request passes only with token "new"; the old token, and any other path, gets the
        // expired refusal.
        net.Server.Reply = p => p.Path switch
        {
            "/account/activate" => activation(p),
            "/game" when p.Member("token") == "new" => LoopbackServer.Answer.Json("""{"result":"OK","flowerId":5,"roseData":{"id":5}}"""),
            _ => LoopbackServer.Answer.Json(Expired),
        };
        return net;
    }

    /// <summary>
    /// The token of each game post in the order the server recorded them, so { "old", "new" } means
    /// one refusal and one resend.
    /// </summary>
    private static string[] GameTokens(NetFixture net) => net.Server.PostsTo("/game").Select(p => p.Member("token")!).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // an activation handler that does not call the hook: the module releases the requests itself
    public void Requests_refused_together_share_one_renewal_and_are_sent_again_once_with_the_new_token(bool handlerCallsHook)
    {
        using var net = SignedIn(handlerCallsHook);
        var fed = net.Probe<feedRoseRequest>();
        var info = net.Probe<getRoseInfoRequest>();

        // Both requests leave before any stepping, so both carry "old" and both are refused.
        AppNet.SendRequest(new feedRoseRequest { flowerId = 5 });
        AppNet.SendRequest(new getRoseInfoRequest { flowerId = 5 });
        net.StepUntil("both answers after the renewal", () => fed.Count == 1 && info.Count == 1);
        net.Settle();

        var activation = Assert.Single(net.Server.PostsTo("/account/activate"));
        Assert.Equal("stored-credential", activation.Member("pw"));
        // Four posts are expected, two refused and two sent again; they are sorted because their
        // arrival order is not fixed.
        Assert.Equal(new[] { "new", "new", "old", "old" }, GameTokens(net).Order());
        Assert.Empty(net.Boxes());
        Assert.False(NetModule.Instance.renewing);
        Assert.Empty(NetModule.Instance.pendingResends);
    }

    [Fact]
    public void A_request_refused_again_after_the_renewal_is_given_up_with_one_notice()
    {
        using var net = SignedIn();
        // This replaces the reply set by SignedIn, so the activation succeeds but its token is of
        // no use.
        net.Server.Reply = p => p.Path == "/account/activate"
            ? LoopbackServer.Answer.Json("""{"result":"OK","token":"new"}""")
            : LoopbackServer.Answer.Json(Expired); // even the new token is refused
        var fed = net.Probe<feedRoseRequest>();

        AppNet.SendRequest(new feedRoseRequest());
        net.StepUntil("the notice", () => net.Boxes().Count == 1);
        net.Settle(500);

        // One resend is the limit: the second refusal goes to the user instead of starting another
        // renewal.
        Assert.Equal(new[] { "old", "new" }, GameTokens(net));
        Assert.Single(net.Server.PostsTo("/account/activate"));
        Assert.Equal("Token Expired", Assert.Single(net.Boxes()).Message!.Text);
        Assert.Empty(fed);
    }

    /// <summary>
    /// Each row holds a label, the activation's status and body, and the expected notice. An
    /// activation refused with a text shows that text; the 503 has none to show, so the notice
    /// carries the waiting request's own "Token Expired".
    /// </summary>
    public static TheoryData<string, int, string, string> FailedActivations => new()
    {
        { "refused", 200, """{"result":"ERROR","errMsg":"Please sign in again"}""", "Please sign in again" },
        { "expired itself", 200, Expired, "Token Expired" },
        { "server down", 503, "busy", "Token Expired" },
    };

    [Theory]
    [MemberData(nameof(FailedActivations))]
    public void A_failed_renewal_drops_the_waiting_requests_with_one_notice(string what, int status, string body, string notice)
    {
        using var net = SignedIn(activation: _ => new LoopbackServer.Answer(status, body));
        var fed = net.Probe<feedRoseRequest>();

        AppNet.SendRequest(new feedRoseRequest());
        net.StepUntil(what, () => net.Boxes().Count == 1);
        // The longer settling leaves time for a second activation or a resend to appear if the
        // failure had started a loop.
        net.Settle(500);

        Assert.Equal(notice, Assert.Single(net.Boxes()).Message!.Text);
        Assert.Equal(new[] { "old" }, GameTokens(net));
        Assert.Single(net.Server.PostsTo("/account/activate"));
        Assert.Empty(fed);
        Assert.False(NetModule.Instance.renewing);
    }

    [Fact]
    public void A_renewal_that_sends_nothing_fails_at_once()
    {
        using var net = SignedIn();
        // No activation is under way after this renewal returns, so there is nothing to wait for
        // and the failure comes without the deadline.
        NetModule.Instance.sessionRenewal = () => { };
        net.Probe<feedRoseRequest>();
        AppNet.SendRequest(new feedRoseRequest());
        net.StepUntil("the notice", () => net.Boxes().Count == 1);
        net.Settle();
        Assert.Equal(new[] { "old" }, GameTokens(net));
        Assert.False(NetModule.Instance.renewing);
    }

    [Fact]
    public void A_renewal_whose_answer_never_arrives_fails_at_its_deadline()
    {
        // The unreadable body is logged and reaches no handler, so the module hears neither
        // success nor failure and only the deadline can end the renewal.
        using var net = SignedIn(activation: _ => LoopbackServer.Answer.Json("{ broken")); // dropped by the transport
        net.Probe<feedRoseRequest>();
        AppNet.SendRequest(new feedRoseRequest());
        net.StepUntil("the dropped activation", () => net.Log.Any(m => m.StartsWith("The answer to auto_active_account could not be read", StringComparison.Ordinal)));
        // Checked before time moves on, to show that the dropped answer alone did not end the
        // renewal.
        Assert.True(NetModule.Instance.renewing);
        Assert.Empty(net.Boxes());

        // One second beyond the limit is enough for the renewal to be given up, with one notice
        // and no resend.
        net.Engine.Host.StepAfter(NetModule.RenewalDeadlineSeconds + 1);

        Assert.Single(net.Boxes());
        Assert.False(NetModule.Instance.renewing);
        Assert.Equal(new[] { "old" }, GameTokens(net));
    }

    [Fact]
    public void Requests_of_the_sign_in_chain_are_not_renewed_and_a_request_built_before_a_renewal_uses_the_new_token()
    {
        using var net = SignedIn();
        var renewals = 0;
        // The renewal only counts, so token "new" can come solely from the assignment made by the
        // test itself.
        NetModule.Instance.sessionRenewal = () => renewals++;
        net.Server.Reply = p => p.Path == "/game" && p.Member("token") == "new"
            ? LoopbackServer.Answer.Json("""{"result":"OK","flowerId":1}""")
            : LoopbackServer.Answer.Json(Expired);
        net.Probe<account_login>();
        var fed = net.Probe<feedRoseRequest>();

        AppNet.SendRequest(new account_login());
        // account_login belongs to signing in, so its "Token Expired" is shown as an ordinary
        // refusal and starts no renewal.
        net.StepUntil("the chain's notice", () => net.Boxes().Count == 1);
        Assert.Equal(0, renewals);

        // Built with "old"; by the time its refusal arrives the sign-in was renewed elsewhere.
        AppNet.SendRequest(new feedRoseRequest());
        // Set after the send, so the post still carries "old". When its refusal arrives the
        // current token is already different, and the request is sent again directly without a
        // renewal.
        AppUser.Instance.token = "new";
        net.StepUntil("the resend", () => fed.Count == 1);
        Assert.Equal(0, renewals);
        Assert.Equal(new[] { "old", "new" }, GameTokens(net));
    }
}
