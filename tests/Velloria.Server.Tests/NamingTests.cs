/*
 * Drives a served instance through naming a rose and renaming an account, and tests the shared
 * NameRule directly. The first test follows one rose from its owner through a waiting gift to its
 * next owner and checks at each stage who may name it and which name each side reads. The second
 * sends refused names to both operations and then reads the account again to show that nothing
 * changed. RoseOf picks the rose out of an account's JSON for these checks.
 */
using System.Text.Json;
using Velloria.Server.Rules;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// Names people give: a rose's, by its owner only, which travels with the rose in every answer that
/// carries it (to a new owner too), and the account's nickname, which a gift's receiver reads as its sender.
/// </summary>
public sealed class NamingTests
{
    private const string Owner = "+8613800000701";
    private const string Other = "+8613800000702";

    [Theory, OnSqlite, OnPostgres]
    public async Task An_owner_names_a_rose_and_the_name_travels_with_it_in_the_account_and_to_its_next_owner(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var owner = await server.SignInAsync(Owner);
        var other = await server.SignInAsync(Other);
        var roseId = owner.Account.FirstRoseId();
        // A starter rose has an empty name, not a missing or null one, so the property can be read
        // before anyone names it.
        Assert.Equal("", RoseOf(owner.Account, roseId).GetProperty("name").GetString());

        // Spaces at the ends go; an emoji counts as one character, so 23 letters and a rose fit.
        var named = await server.NameRoseAsync(owner, roseId, "  " + new string('a', 23) + "🌹 ");
        Assert.True(named.IsOk, named.ToString());
        Assert.Equal(2061, named.Json.GetProperty("messageID").GetInt32());
        Assert.Equal(roseId, named.Json.GetProperty("flowerId").GetInt32());
        Assert.Equal(new string('a', 23) + "🌹", RoseOf(named.Json.GetProperty("account"), roseId).GetProperty("name").GetString());

        Assert.True((await server.NameRoseAsync(owner, roseId, "Ruby")).IsOk);
        Assert.Equal("Ruby", RoseOf(await server.AccountOfAsync(owner), roseId).GetProperty("name").GetString());

        // Another gardener cannot name it, nor see whether it exists; neither can the owner while it is on its way.
        var theirs = await server.NameRoseAsync(other, roseId, "Mine now");
        // An id that no rose has must give the same text as another gardener's rose; a different
        // answer would tell the caller which ids exist.
        var none = await server.NameRoseAsync(other, 999_999, "Nobody's");
        Assert.Equal(("ERROR", "This rose is neither in your garden nor on its way to you."), (theirs.Result, theirs.ErrMsg));
        Assert.Equal(theirs.ErrMsg, none.ErrMsg);
        Assert.True((await server.GiveAsync(owner, Other, roseId, "for you")).IsOk);
        var onItsWay = await server.NameRoseAsync(owner, roseId, "Gone");
        Assert.Equal("This rose is on its way to someone and cannot be renamed now.", onItsWay.ErrMsg);
        Assert.Equal("Ruby", Assert.Single((await server.SentGiftsAsync(owner)).Json.GetProperty("sentGiftList").EnumerateArray()).GetProperty("roseName").GetString());
        var waitingForOther = await server.NameRoseAsync(other, roseId, "Early");
        // Being the receiver of a waiting gift gives no right to name the rose; that comes with
        // accepting it, as the last rename shows.
        Assert.Equal(theirs.ErrMsg, waitingForOther.ErrMsg);

        // The receiver gets it with its name, and the gift's sender under the giver's nickname; the new owner may rename it.
        var renamed = await server.RenameAsync(owner, "Grandma Rose");
        Assert.True(renamed.IsOk, renamed.ToString());
        Assert.Equal("Grandma Rose", renamed.Json.GetProperty("account").GetProperty("name").GetString());
        // The gift was sent before the nickname changed and still shows the new one, so the
        // sender's name follows a later rename.
        var gift = Assert.Single((await server.AccountOfAsync(other)).Gifts());
        Assert.Equal("Grandma Rose", gift.GetProperty("sender").GetString());
        // The receiver can read a waiting rose, name included, before accepting it, although
        // naming it is still refused.
        var info = await server.RoseInfoAsync(other, roseId);
        Assert.Equal("Ruby", info.Json.GetProperty("roseData").GetProperty("name").GetString());
        Assert.True((await server.AcceptAsync(other, gift.GetProperty("id").GetInt32())).IsOk);
        Assert.Equal("Ruby", RoseOf(await server.AccountOfAsync(other), roseId).GetProperty("name").GetString());
        // After this the giver's list holds an empty roseName, neither the new name nor the "Ruby"
        // it showed while the gift was waiting.
        Assert.True((await server.NameRoseAsync(other, roseId, "Ruby the Second")).IsOk);
        // The giver's list no longer reads the name the new owner chose.
        Assert.Equal("", Assert.Single((await server.SentGiftsAsync(owner)).Json.GetProperty("sentGiftList").EnumerateArray()).GetProperty("roseName").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Names_that_are_empty_too_long_invisible_or_hold_a_character_that_cannot_be_sent_are_refused_and_change_nothing(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var owner = await server.SignInAsync(Owner);
        var roseId = owner.Account.FirstRoseId();
        // The rose gets a name first, so that a refused name which cleared it would differ from
        // the untouched state.
        Assert.True((await server.NameRoseAsync(owner, roseId, "Ruby")).IsOk);
        var nickname = owner.Account.GetProperty("name").GetString();

        (string Name, string Refusal)[] cases =
        [
            ("", "Please type a name."),
            ("   ", "Please type a name."),
            (new string('a', 25), "A name has at most 24 characters."),
            (string.Concat(Enumerable.Repeat("🌹", 25)), "A name has at most 24 characters."),
            ("\u200B\u200B", "A name cannot be made only of invisible characters or hold direction marks."),
            ("Ruby\u202Egnp.exe", "A name cannot be made only of invisible characters or hold direction marks."),
            ("Ru\nby", "The field name contains a character that cannot be sent (a line break or another control character)."),
            ("Ru\u0000by", "The field name contains a character that cannot be sent (a line break or another control character)."),
        ];
        // Each case goes through both operations, since roses and nicknames answer with the same
        // refusals: 8 names give 16 answers. The 25 emoji are 50 UTF-16 units but are refused as
        // 25 characters, one over the limit.
        foreach (var (name, refusal) in cases)
        {
            foreach (var answer in new[] { await server.NameRoseAsync(owner, roseId, name), await server.RenameAsync(owner, name) })
            {
                Assert.Equal("ERROR", answer.Result);
                Assert.Equal(refusal, answer.ErrMsg);
                // A refused answer carries no account at all, so a client cannot mistake it for a
                // new state.
                Assert.False(answer.Json.TryGetProperty("account", out _));
            }
        }
        var account = await server.AccountOfAsync(owner);
        Assert.Equal(("Ruby", nickname), (RoseOf(account, roseId).GetProperty("name").GetString(), account.GetProperty("name").GetString()));

        // Without a session nothing is named.
        var forged = await server.NameRoseAsync(owner with { Token = "not-a-token" }, roseId, "Forged");
        // The owner's real session reads the rose afterwards, because the forged one could not
        // show whether the name was changed.
        Assert.Equal("ERROR", forged.Result);
        Assert.Equal("Ruby", RoseOf(await server.AccountOfAsync(owner), roseId).GetProperty("name").GetString());
    }

    /// <summary>
    /// The expected check is text that Enum.Parse turns into a NameCheck. Null counts as empty and
    /// comes back as "". An invisible name comes back as typed, not stripped. The joiner inside the
    /// family emoji is allowed because it stands between visible characters, while a combining mark
    /// and a joiner alone leave nothing to see.
    /// </summary>
    [Theory]
    [InlineData("Ruby", "Ok", "Ruby")]
    [InlineData(" Ruby  ", "Ok", "Ruby")]
    [InlineData("玫瑰小姐", "Ok", "玫瑰小姐")]
    [InlineData("👩‍👧", "Ok", "👩‍👧")]
    [InlineData("", "Empty", "")]
    [InlineData(null, "Empty", "")]
    [InlineData("\u2066Ruby\u2069", "Invisible", "\u2066Ruby\u2069")]
    [InlineData("\u0301\u200D", "Invisible", "\u0301\u200D")]
    public void The_name_rule_trims_and_judges_a_typed_name(string? typed, string check, string name) =>
        Assert.Equal((Enum.Parse<NameCheck>(check), name), NameRule.Check(typed));

    /// <summary>
    /// Single throws when the rose is missing or listed twice, so each use also proves that the
    /// account holds the rose exactly once.
    /// </summary>
    private static JsonElement RoseOf(JsonElement account, int roseId) =>
        account.GetProperty("roseList").EnumerateArray().Single(r => r.GetProperty("id").GetInt32() == roseId);
}
