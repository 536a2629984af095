/*
 * Drives requests through the app's network layer against a loopback HTTP server and checks the
 * address used, the posted body, the handler that receives the answer and what the user is shown.
 * Each test builds its own NetFixture, scripts Server.Reply, then sends either through
 * AppNet.SendRequest, which picks server and handler by request type, or through
 * NetService.RequestMessage, which takes a server number and a callback. It then steps the app
 * until the expected effect shows. Handlers, address and token live in singletons, so they are set
 * up before the request that depends on them.
 */
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Tables;
using AppNet = Velloria.App.Net.Net;

namespace Velloria.App.Tests.Net;

/// <summary>Requests routed to their servers and answers to their handlers, over real HTTP on loopback.</summary>
public class RoutingTests
{
    /// <summary>
    /// An accepted game answer; waterNum 3 and flowerId 5 differ, so a value read from the wrong
    /// member fails the assertions.
    /// </summary>
    private const string FedAccount = """{"result":"OK","errMsg":"","flowerId":5,"account":{"id":"u1","waterNum":3,"roseList":[{"id":5,"petalShape":2}]}}""";

    [Fact]
    public void An_accepted_answer_reaches_the_registered_handler_as_its_result_record()
    {
        using var net = new NetFixture();
        // The probe has to be in place before the send, because it takes the slot of the module's
        // own handler for this type.
        var seen = net.Probe<feedRoseRequest>();
        net.Server.Reply = _ => LoopbackServer.Answer.Json(FedAccount);
        AppUser.Instance.token = "tok";

        AppNet.SendRequest(new feedRoseRequest { flowerId = 5 });
        // The address is already set when SendRequest returns, so it can be read before any
        // stepping.
        Assert.Equal(net.Server.BaseUrl + "/game", NetService.Instance.mUrl);
        net.StepUntil("the answer", () => seen.Count == 1);

        var post = Assert.Single(net.Server.Posts);
        Assert.Equal("/game", post.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType);
        // The body is compared as exact text, so member order and the empty phone count too. The
        // device id is known only at run time and is put in for %DEV%.
        Assert.Equal("""{"phone":"","token":"tok","messageId":1002,"deviceId":"%DEV%","flowerId":5}""".Replace("%DEV%", net.Engine.Context.DeviceUniqueIdentifier), post.Request);
        var (msg, res) = seen[0];
        var answer = Assert.IsType<FeedFlowerResultData>(msg);
        Assert.Equal(("u1", 3, 5), (answer.account!.id, answer.account.waterNum, answer.flowerId));
        // For a decoded answer both texts of the NetResult are empty; the content travels only in
        // the record.
        Assert.Equal((string.Empty, string.Empty), (res.error, res.info));
        Assert.Empty(net.Boxes());
    }

    /// <summary>
    /// Acceptance is an exact match on "OK": other casing, a trailing space, another word or no
    /// result member at all each count as a refusal.
    /// </summary>
    [Theory]
    [InlineData("ok", "Not enough water")]
    [InlineData("OK ", "Not enough water")]
    [InlineData("ERROR", "该玫瑰今天已经浇过水了")]
    [InlineData(null, "No result")]
    public void A_refusal_shows_the_server_text_in_a_notice_and_the_handler_is_not_called(string? result, string errMsg)
    {
        using var net = new NetFixture();
        var seen = net.Probe<feedRoseRequest>();
        // A null case leaves the member out entirely, giving {"errMsg":"No result"} rather than a
        // JSON null.
        var resultMember = result is null ? string.Empty : "\"result\":\"" + result + "\",";
        net.Server.Reply = _ => LoopbackServer.Answer.Json("{" + resultMember + "\"errMsg\":\"" + errMsg + "\"}");

        AppNet.SendRequest(new feedRoseRequest());
        net.StepUntil("the notice", () => net.Boxes().Count == 1);
        // Stepping on after the first box gives a second box, a late handler call or a repeated
        // post time to appear before the assertions below.
        net.Settle(100);

        var box = Assert.Single(net.Boxes());
        Assert.Equal(("Notice", errMsg), (box.Title!.Text, box.Message!.Text));
        Assert.Empty(seen);
        Assert.Single(net.Server.Posts);
    }

    [Fact]
    public void An_accepted_answer_carrying_token_expired_is_handled_as_accepted()
    {
        using var net = new NetFixture();
        var seen = net.Probe<getRoseInfoRequest>();
        var renewals = 0;
        // The renewal is replaced by a counter, so a wrongly started one shows as a number and
        // sends nothing itself.
        NetModule.Instance.sessionRenewal = () => renewals++;
        net.Server.Reply = _ => LoopbackServer.Answer.Json("""{"result":"OK","errMsg":"Token Expired","roseData":{"id":8}}""");

        AppNet.SendRequest(new getRoseInfoRequest { flowerId = 8 });
        net.StepUntil("the answer", () => seen.Count == 1);
        net.Settle(100);

        Assert.Equal(8, Assert.IsType<GetFlowerInfoResultData>(seen[0].Msg).roseData!.id);
        // With result "OK" the errMsg text is not acted on, so "Token Expired" here starts no
        // renewal and causes no second post.
        Assert.Equal(0, renewals);
        Assert.Single(net.Server.Posts);
        Assert.Empty(net.Boxes());
    }

    [Fact]
    public void Undecoded_and_failed_answers_only_log_that_there_is_no_record()
    {
        using var net = new NetFixture();
        var vcode = net.Probe<send_vcode>();
        var feed = net.Probe<feedRoseRequest>();
        // Two ways to end up without a record: the code request gets valid JSON with status 200
        // that is not decoded, the feed request gets status 500.
        net.Server.Reply = p => p.Path == "/account/vcode"
            ? LoopbackServer.Answer.Json("""{"result":"OK","errMsg":""}""")
            : new LoopbackServer.Answer(500, "down");

        // The transport hands the body of an undecoded answer over as text, even when it is JSON ...
        var direct = new List<(object? Msg, NetResult Res)>();
        // Calling the service directly exposes the raw NetResult, which the network module below
        // reduces to a log line. The first argument is the id of the server row, 0 being the game
        // server.
        NetService.Instance.RequestMessage(4, new send_vcode(), (m, r) => direct.Add((m, r)));
        // ... and a failed post as an error text.
        NetService.Instance.RequestMessage(0, new feedRoseRequest(), (m, r) => direct.Add((m, r)));
        net.StepUntil("both direct answers", () => direct.Count == 2);
        // The two callbacks may come in either order, so each result is found by which of its
        // texts is filled, not by its index.
        var undecoded = direct.Single(d => d.Res.info.Length > 0);
        Assert.Null(undecoded.Msg);
        Assert.Equal(("""{"result":"OK","errMsg":""}""", string.Empty), (undecoded.Res.info, undecoded.Res.error));
        var failed = direct.Single(d => d.Res.error.Length > 0);
        Assert.Null(failed.Msg);
        Assert.Equal(("HTTP 500 Internal Server Error", string.Empty), (failed.Res.error, failed.Res.info));

        // Through the network module neither reaches its handler; each leaves one log line and nothing for the user.
        AppNet.SendRequest(new send_vcode());
        AppNet.SendRequest(new feedRoseRequest());
        // The log lines are the only visible sign that these answers were processed, so they are
        // what the test waits for.
        net.StepUntil("both log lines", () => net.Log.Contains("response is null | send_vcode") && net.Log.Contains("response is null | feedRoseRequest"));
        net.Settle(100);
        Assert.Empty(vcode);
        Assert.Empty(feed);
        // Contains would also pass on duplicates; Single demands exactly one line per request.
        Assert.Single(net.Log, m => m == "response is null | send_vcode");
        Assert.Single(net.Log, m => m == "response is null | feedRoseRequest");
        Assert.Empty(net.Boxes());

        // A refused code request is shown like every refusal, and still reaches no handler.
        net.Server.Reply = _ => LoopbackServer.Answer.Json("""{"result":"ERROR","errMsg":"Please wait 2 minutes before asking for a new code."}""");
        AppNet.SendRequest(new send_vcode());
        // A refusal is recognised even for a type whose accepted answer is not decoded, so its
        // errMsg still reaches the user.
        net.StepUntil("the refusal's box", () => net.Boxes().Count > 0);
        Assert.Equal("Please wait 2 minutes before asking for a new code.", net.Boxes().Single().Message!.Text);
        Assert.Empty(vcode);
    }

    [Fact]
    public void Nothing_is_posted_for_an_unrouted_type_a_server_without_a_row_or_a_type_without_a_result()
    {
        using var net = new NetFixture();
        net.Server.Reply = _ => LoopbackServer.Answer.Json("""{"result":"OK"}""");
        var calls = 0;

        AppNet.SendRequest(new getWalletRequest()); // in the catalogue, but not routed
        // Here the type has an answer mapped but server 99 has no row; the next call is the
        // reverse, an existing server with an unmapped type. In both cases the callback is never
        // run, so a caller must not wait for it.
        NetService.Instance.RequestMessage(99, new feedRoseRequest(), (_, _) => calls++);
        NetService.Instance.RequestMessage(0, new getWalletRequest(), (_, _) => calls++);
        net.Settle();

        Assert.Empty(net.Server.Posts);
        Assert.Equal(0, calls);
        // The address is still empty, so each of the three requests was dropped before an address
        // was set.
        Assert.Equal(string.Empty, NetService.Instance.mUrl);
        Assert.Contains("No answer type is mapped for getWalletRequest; it was not sent", net.Log);
    }

    [Fact]
    public void The_first_handler_registered_for_a_type_keeps_receiving_its_answers()
    {
        using var net = new NetFixture();
        // Probe clears the slot and fills it, so its handler is the first one; the registration
        // after it is ignored without an exception.
        var first = net.Probe<exchangeRequest>();
        var second = 0;
        NetModule.Instance.AddRequestMsgHandle<exchangeRequest>((_, _) => second++);
        net.Server.Reply = _ => LoopbackServer.Answer.Json("""{"result":"OK","code":"ABC"}""");

        AppNet.SendRequest(new exchangeRequest { code = "ABC" });
        net.StepUntil("the answer", () => first.Count == 1);
        Assert.Equal(0, second);
    }

    [Fact]
    public void Two_requests_to_different_servers_are_answered_in_completion_order_each_with_its_own_record()
    {
        using var net = new NetFixture();
        var order = new List<string>();
        // Both slots are emptied first, since a handler added to an occupied slot would not be
        // called.
        NetModule.Instance.requestMsgHandleMap.Remove(typeof(feedRoseRequest));
        NetModule.Instance.requestMsgHandleMap.Remove(typeof(account_login));
        NetModule.Instance.AddRequestMsgHandle<feedRoseRequest>((m, _) => order.Add("feed " + ((FeedFlowerResultData)m).flowerId));
        NetModule.Instance.AddRequestMsgHandle<account_login>((m, _) => order.Add("login " + ((login_result)m).serverList[0].serverUrl));
        // The game answer is held back 400 ms, so the request sent first finishes last and the
        // expected order is login, then feed.
        net.Server.Reply = p => p.Path == "/game"
            ? LoopbackServer.Answer.Json(FedAccount, delayMs: 400)
            : LoopbackServer.Answer.Json("""{"result":"OK","serverList":[{"serverUrl":"http://game"}]}""");

        AppNet.SendRequest(new feedRoseRequest { flowerId = 5 });
        AppNet.SendRequest(new account_login());
        net.StepUntil("both answers", () => order.Count == 2);

        Assert.Equal(new[] { "login http://game", "feed 5" }, order);
        // Arrival order at the server is not fixed for two requests in flight, so both path lists
        // are sorted before comparing.
        Assert.Equal(new[] { "/game", "/account/login" }.Order(), net.Server.Posts.Select(p => p.Path).Order());
    }

    [Fact]
    public void Addresses_are_the_base_and_the_interface_joined_as_they_are()
    {
        using var net = new NetFixture();
        var service = NetService.Instance;
        var gameRow = TableManager.Instance.Select<ServerListTable>(0)!;

        // The game server's row ignores its Addr, even when one is filled in.
        gameRow.Addr = "http://127.0.0.1:1";
        // The extra slash is kept for the game server: base + "/" joined with "/game" gives
        // "//game", which is also the path the server sees.
        service.SetGameServerAddr(net.Server.BaseUrl + "/");
        AppNet.SendRequest(new loginRequest());
        Assert.Equal(net.Server.BaseUrl + "//game", service.mUrl);
        net.StepUntil("the post", () => net.Server.Posts.Count == 1);
        Assert.Equal("//game", net.Server.Posts.Single().Path);

        // Account servers: the override (without its trailing "/"), else the row's own Addr.
        NetService.AccountServerOverride = net.Server.BaseUrl + "/";
        AppNet.SendRequest(new send_vcode());
        Assert.Equal(net.Server.BaseUrl + "/account/vcode", service.mUrl);
        // Clearing the override makes the next account request use the Addr of its own row, here
        // port 17310; only the address is checked, not an answer.
        NetService.AccountServerOverride = null;
        AppNet.SendRequest(new auto_active_account());
        Assert.Equal("http://127.0.0.1:17310/account/activate", service.mUrl);

        // Before the game server is known a game request goes to the bare path and fails as a transport failure.
        service.SetGameServerAddr(string.Empty);
        var failure = new List<NetResult>();
        // The direct call is used because its callback receives the error text. An empty base
        // joined with "/game" leaves just "/game", which is no absolute address.
        service.RequestMessage(0, new loginRequest(), (_, r) => failure.Add(r));
        Assert.Equal("/game", service.mUrl);
        net.StepUntil("the failure", () => failure.Count == 1);
        Assert.Equal("Invalid address: \"/game\"", failure[0].error);
    }
}
