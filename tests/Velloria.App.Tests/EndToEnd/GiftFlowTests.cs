/*
 * Each test starts a server of its own, signs in through SignInApp, calls FlowerModule directly
 * and steps the app until the answer shows as a message box or a changed account. What the tests
 * assert is read back from AppUser and FlowerModule, which are static instances, so they speak for
 * the app now running. In the two-user test the giver's app is therefore disposed before the
 * receiver's starts, and the given rose is carried over in a local. The last test swaps the game
 * server for a scripted one after a real sign-in, to get an answer the other tests do not produce.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Tests.Net;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// Giving, accepting and exchange codes through the rose module, headless, against the real server on
/// loopback: two users signed in one after another, each on a data folder of its own.
/// </summary>
public class GiftFlowTests
{
    private const string GiverDigits = "13800000001";
    private const string ReceiverDigits = "13800000002";

    /// <summary>
    /// Expected texts come from the app's own language table, so a reworded string does not break
    /// the tests; only the ids are fixed here.
    /// </summary>
    private static string Text(int id) => TableManager.Instance.Select<LanguageStringTable>(id)!.Content!;

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_given_rose_leaves_the_giver_shows_as_a_gift_at_the_receivers_first_sign_in_and_is_theirs_once_accepted(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        // Declared outside the giver's block because the receiver's half compares ids and genes
        // with it after the giver's app is gone.
        RoseData given;
        using (var data = new TempDataFolder())
        using (var giver = new SignInApp(server, data.Path))
        {
            giver.SignIn(server, GiverDigits);
            given = Assert.Single(AppUser.Instance.mAccountData!.roseList!);
            // GiveFlower takes no rose id, so this check ties the rose on show to the one expected
            // to leave.
            Assert.Equal(given.id, FlowerModule.Instance.currentFlowerId);

            FlowerModule.Instance.GiveFlower(SignInApp.Phone(ReceiverDigits), "A rose for you");
            giver.StepUntil("the notice of the give", () => giver.Boxes().Count == 1);

            var box = giver.Boxes()[0];
            Assert.Equal((Text(9), Text(12)), (box.Title!.Text, box.Message!.Text));
            Assert.Empty(AppUser.Instance.mAccountData!.roseList!);
        }

        using (var data = new TempDataFolder())
        using (var receiver = new SignInApp(server, data.Path))
        {
            receiver.SignIn(server, ReceiverDigits);
            var account = AppUser.Instance.mAccountData!;
            var gift = Assert.Single(account.giftList!);
            // The sender is shown by nickname, whose last four digits match those of GiverDigits,
            // not by phone number.
            Assert.Equal((given.id, "Gardener 0001", "A rose for you", "address"), (gift.roseId, gift.sender, gift.message, gift.senderGPS));
            // Until it is accepted the rose stands only in the gift list, so the wait below cannot
            // pass early.
            Assert.DoesNotContain(account.roseList!, r => r.id == given.id);

            FlowerModule.Instance.AcceptGift(gift.id);
            // The wait is on the rose list because a successful accept shows no message box, as
            // the last assertion confirms.
            receiver.StepUntil("the accepted rose in the garden", () => AppUser.Instance.mAccountData!.roseList!.Any(r => r.id == given.id));

            // Read again, as an answer can replace the whole account object and leave the earlier
            // variable on the old copy.
            account = AppUser.Instance.mAccountData!;
            Assert.Empty(account.giftList!);
            var accepted = account.roseList!.Single(r => r.id == given.id);
            // Its genes arrive as the giver had them, turned into gene-table ids once.
            Assert.Equal((given.petalShape, given.stamenShape, given.petalColor, given.leafShape),
                (accepted.petalShape, accepted.stamenShape, accepted.petalColor, accepted.leafShape));
            Assert.Empty(receiver.Boxes());
        }
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_code_made_by_the_operator_command_brings_its_grant_into_the_garden_with_the_notice(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        var code = await MakeCodeAsync(server, "--water", "5", "--balance", "1500", "--seeds", "1");
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.SignIn(server, GiverDigits);
        var before = AppUser.Instance.mAccountData!;
        // The figures and ids are copied out before the exchange; the object itself is kept to
        // check that it gets replaced.
        var (water, balance, roses) = (before.waterNum, before.walletData!.balance, before.roseList!.Select(r => r.id).ToList());

        // The command prints the code in capitals, so redeeming it in lower case shows that case
        // does not matter.
        FlowerModule.Instance.Exchange(code.ToLowerInvariant());
        app.StepUntil("the notice of the exchange", () => app.Boxes().Count == 1);

        var box = app.Boxes()[0];
        Assert.Equal((Text(9), Text(12)), (box.Title!.Text, box.Message!.Text));
        var account = AppUser.Instance.mAccountData!;
        Assert.NotSame(before, account);
        Assert.Equal((water + 5, balance + 1500), (account.waterNum, account.walletData!.balance));
        // The granted seed is the one rose whose id was not in the garden before; a second new
        // rose would fail here too.
        var seed = Assert.Single(account.roseList!, r => !roses.Contains(r.id));
        Assert.Equal(0, seed.feedingContinues);
        // The range shows that the gene has already been turned into a gene-table id, as it is
        // after a sign-in.
        Assert.InRange(seed.petalShape, 1001, 1006);

        // A second redemption of the single-use code is refused in the message box, and changes nothing.
        app.Ui.Click("OK");
        FlowerModule.Instance.Exchange(code);
        // Waiting for exactly one box relies on the click on OK having closed the first.
        app.StepUntil("the notice of the refusal", () => app.Boxes().Count == 1);
        Assert.Equal("This code has been used up.", app.Boxes()[0].Message!.Text);
        // The same object, not just equal figures: a refusal leaves the account copy in place.
        Assert.Same(account, AppUser.Instance.mAccountData);
    }

    // Runs the server program's operator command "codes add", as an operator does, and returns the code it printed.
    private static async Task<string> MakeCodeAsync(SignInServer server, params string[] terms)
    {
        var output = await server.CodesAddAsync(terms);
        // Multiline lets the pattern match one line among others: "Code 7: AB12-CD34" gives
        // "AB12-CD34".
        var match = Regex.Match(output, "^Code [0-9]+: (?<code>[0-9A-Z-]+)$", RegexOptions.Multiline);
        Assert.True(match.Success, output);
        return match.Groups["code"].Value;
    }

    [Fact]
    public async Task An_exchange_answer_without_an_account_keeps_the_account_copy_and_still_shows_the_notice()
    {
        await using var server = await SignInServer.StartAsync();
        using var standIn = new LoopbackServer();
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path);
        app.SignIn(server, GiverDigits);
        var copy = AppUser.Instance.mAccountData;
        var shown = FlowerModule.Instance.currentFlowerId;
        standIn.Reply = _ => LoopbackServer.Answer.Json(
            """{"phone":"+8613800000001","messageID":2016,"result":"OK","errMsg":"success","code":"","exchangeList":[{"id":"waterNum","count":5}]}""");
        // Redirected only after the sign-in, which needs the real server; from here game requests
        // get the fixed answer, which reports success but carries no account.
        NetService.Instance.SetGameServerAddr(standIn.BaseUrl);

        FlowerModule.Instance.Exchange("SPRING2027");
        app.StepUntil("the notice of the exchange", () => app.Boxes().Count == 1);

        var box = app.Boxes()[0];
        Assert.Equal((Text(9), Text(12)), (box.Title!.Text, box.Message!.Text));
        Assert.Same(copy, AppUser.Instance.mAccountData);
        Assert.Equal(shown, FlowerModule.Instance.currentFlowerId);
        Assert.Equal("SPRING2027", Assert.Single(standIn.PostsTo("/game")).Member("code"));
    }
}
