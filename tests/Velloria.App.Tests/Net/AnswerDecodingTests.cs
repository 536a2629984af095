/*
 * Checks how JSON answers become typed records, first by decoding alone and then through a whole
 * request. The decoding tests hand literal JSON to Decode and compare members that were sent, left
 * out or unknown. The last test runs a NetFixture whose server picks its answer by the token in
 * the request, and shows that an unreadable body is logged as an error, does not reach the probe
 * and does not hold up the next request.
 */
using Velloria.App.Net;
using Velloria.App.Tables;
using Velloria.Engine.Logging;
using AppNet = Velloria.App.Net.Net;

namespace Velloria.App.Tests.Net;

/// <summary>Answers decoded into their result records: by exact member name, unknown members skipped, constructor defaults kept.</summary>
public class AnswerDecodingTests
{
    /// <summary>
    /// IsType asks for exactly T, so a null or a derived type fails here and callers get a usable
    /// record.
    /// </summary>
    private static T Decode<T>(string json) => Assert.IsType<T>(SerializeUtil.JsonDeserialize(json, typeof(T)));

    [Fact]
    public void Members_match_by_exact_name_and_unknown_ones_are_skipped()
    {
        // The near twins differ in value: matching without regard to case could give 5 for
        // messageID or "ok" for result. The nested "extra" must be skipped as a whole for
        // serverList after it to be read.
        var answer = Decode<login_result>("""
            {"messageID":2014,"messageId":5,"Result":"ok","result":"OK","errMsg":"",
             "extra":{"deep":[1,{"x":null}]},"serverList":[{"serverUrl":"http://g:1","weight":3},{"country":"CN"}]}
            """);

        Assert.Equal(2014, answer.messageID); // "messageId" is not this member
        Assert.Equal("OK", answer.result);
        Assert.Equal(2, answer.serverList.Count);
        Assert.Equal("http://g:1", answer.serverList[0].serverUrl);
        Assert.Null(answer.serverList[1].serverUrl);
        Assert.Equal("CN", answer.serverList[1].country);
        Assert.Equal(string.Empty, answer.state); // not sent: the constructor's value
    }

    [Fact]
    public void A_rose_brings_its_name_beside_the_protocol_members_and_members_the_app_does_not_know_are_skipped()
    {
        // colourTag is an unknown object in the middle of a rose; skipping it must leave the
        // reader in place for matingCD, which follows it.
        var named = Decode<RoseNameResultData>("""
            {"result":"OK","flowerId":11,"account":{"name":"Rosalind","badge":"gold","roseList":[
              {"id":11,"name":"Ruby","feedingContinues":3,"colourTag":{"hue":[1,2]},"matingCD":86400000},
              {"id":12,"feedingContinues":1}]}}
            """);
        Assert.Equal((11, "Rosalind"), (named.flowerId, named.account!.name));
        var roses = named.account.roseList!;
        Assert.Equal(("Ruby", 3, 86400000), (roses[0]!.name, roses[0]!.feedingContinues, roses[0]!.matingCD));
        // A name that was not sent stays null in the record, and NameOf turns it into an empty
        // text.
        Assert.Null(roses[1]!.name);
        Assert.Equal(["Ruby", ""], roses.Select(Velloria.App.Roses.FlowerModule.NameOf));
    }

    [Fact]
    public void Missing_members_keep_the_constructor_defaults_also_in_nested_records()
    {
        Assert.Empty(Decode<login_result>("{}").serverList);
        var active = Decode<active_acount_result>("""{"result":"OK"}""");
        // The strings left out are empty, not null.
        Assert.Equal((string.Empty, string.Empty, string.Empty), (active.state, active.token, active.pw));

        // Sent and missing members are mixed at each level: waterNum becomes 2 while loginNum
        // beside it keeps 999999, and the gift gets its id of 4 while its sender stays "sender".
        var login = Decode<LoginResultData>("""{"account":{"waterNum":2,"giftList":[{"id":4}],"roseList":[{"id":11,"lastFeeding":"2026-03-01T08:00:00Z"}]}}""");
        var account = login.account!;
        Assert.Equal(("accountId", "accountName", string.Empty, 999999, 2), (account.id, account.name, account.lastLogin, account.loginNum, account.waterNum));
        Assert.Null(account.walletData); // filled afterwards by the login module's defaults step
        var gift = Assert.Single(account.giftList!);
        Assert.Equal((4, "sender", "time", "address", 0, string.Empty, string.Empty, 0),
            (gift.id, gift.sender, gift.time, gift.senderGPS, gift.roseId, gift.message, gift.receiver, gift.received));
        var rose = Assert.Single(account.roseList!);
        Assert.Equal((11, "2026-03-01T08:00:00Z", 0), (rose.id, rose.lastFeeding, rose.petalShape));

        var wallet = Decode<WalletData>("{}");
        Assert.Equal(("address", 999999), (wallet.address, wallet.balance));
        var exchange = Decode<ExchangeCodeResultData>("""{"exchangeList":[{"id":"seed","count":3}]}""");
        Assert.Equal((string.Empty, "seed", 3), (exchange.code, exchange.exchangeList![0].id, exchange.exchangeList[0].count));
    }

    /// <summary>
    /// The bodies fail at different points: a member of the wrong type, a root that is not an
    /// object, or text that is no JSON. "null" is valid JSON but counts as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("""{"result":"OK","account":{"loginNum":"many"}}""")] // a text where a number belongs
    [InlineData("""{"result":"OK","account":{"waterNum":null}}""")]
    [InlineData("""{"result":"OK","account":[1,2]}""")]
    [InlineData("""{"result":7}""")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("")]
    public void An_answer_that_does_not_decode_is_logged_and_dropped_and_the_app_goes_on(string body)
    {
        using var net = new NetFixture();
        // The probe is set up before the first request, so an answer handed on by mistake would
        // show in seen.
        var seen = net.Probe<loginRequest>();
        // The match is on the exact text "token":"second", so it relies on the request being
        // written without spaces; the first request falls through to the bad body.
        net.Server.Reply = p => p.Request!.Contains("\"token\":\"second\"")
            ? LoopbackServer.Answer.Json("""{"result":"OK","account":{}}""")
            : LoopbackServer.Answer.Json(body);

        Velloria.App.Account.AppUser.Instance.token = "first";
        AppNet.SendRequest(new loginRequest());
        // Only the start of the message is compared, as the rest may vary with the body. Single
        // then also demands that the error is logged once.
        net.StepUntil("the decoding error", () => net.Engine.Log.Entries.Any(e => e.Message.StartsWith("The answer to loginRequest could not be read: ", StringComparison.Ordinal)));
        Assert.Equal(LogLevel.Error, net.Engine.Log.Entries.Single(e => e.Message.StartsWith("The answer to loginRequest", StringComparison.Ordinal)).Level);
        Assert.Empty(seen);
        Assert.DoesNotContain("response is null | loginRequest", net.Log); // the callback was not called at all

        // The next answer is handled as usual.
        Velloria.App.Account.AppUser.Instance.token = "second";
        AppNet.SendRequest(new loginRequest());
        // A count of one means that only the second answer arrived. The empty box list shows that
        // the failed one raised no message box either.
        net.StepUntil("the second answer", () => seen.Count == 1);
        Assert.Empty(net.Boxes());
    }
}
