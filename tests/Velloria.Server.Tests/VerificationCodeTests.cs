/*
 * Walks through the life of a sign-in code: sending, wrong tries, use, expiry and replacement, and
 * the phone numbers and typed codes that are turned away beforehand. The tests read the code from
 * the message the server sent and move its clock forward instead of waiting. The limits depend on
 * one another, so the order of sends, tries and clock steps within a test matters. The rules that
 * rest on stored codes run on both databases, the input checks on SQLite alone.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Codes work once, for five minutes, for five tries at most, and come at most once a minute.</summary>
public sealed class VerificationCodeTests
{
    private const string Phone = "+8613800000002";

    [Theory, OnSqlite, OnPostgres]
    public async Task Five_wrong_tries_kill_the_code_even_for_the_right_code(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await server.SendCodeAsync(Phone);
        var code = server.LastCodeFor(Phone);

        var answers = new List<string>();
        // OtherThan supplies a code that differs from the right one, so a try cannot succeed by
        // chance.
        for (var i = 0; i < 5; i++)
            answers.Add((await server.ActivateAsync(Phone, ServerHarness.OtherThan(code))).ErrMsg);
        Assert.Equal(
        [
            "Wrong code. 4 tries left.", "Wrong code. 3 tries left.", "Wrong code. 2 tries left.", "Wrong code. 1 try left.",
            "Wrong code. That was the last try; please ask for a new code.",
        ], answers);

        // The right code is refused with another text than the fifth wrong try, and no account is
        // created.
        var right = await server.ActivateAsync(Phone, code);
        Assert.Equal(("ERROR", "Too many wrong tries. Please ask for a new code."), (right.Result, right.ErrMsg));
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts"));

        // A new code starts afresh once the minute is over.
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.True((await server.SendCodeAsync(Phone)).IsOk);
        Assert.True((await server.ActivateAsync(Phone, server.LastCodeFor(Phone))).IsOk);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_code_is_refused_once_used_and_once_five_minutes_have_passed(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);

        await server.SendCodeAsync(Phone);
        var code = server.LastCodeFor(Phone);
        server.Clock.Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromMilliseconds(1));
        Assert.True((await server.ActivateAsync(Phone, code)).IsOk, "still valid just before five minutes");
        // No time has passed since the first use, so it is the use and not the age that makes the
        // code invalid.
        var reused = await server.ActivateAsync(Phone, code);
        Assert.Equal(("ERROR", "This code has already been used. Please ask for a new one."), (reused.Result, reused.ErrMsg));

        // The clock now stands one millisecond short of six minutes after the first code, well
        // past the one-minute wait for the next.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await server.SendCodeAsync(Phone);
        var late = server.LastCodeFor(Phone);
        // Exactly five minutes already counts as expired.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var expired = await server.ActivateAsync(Phone, late);
        Assert.Equal(("ERROR", "This code has expired. Please ask for a new one."), (expired.Result, expired.ErrMsg));
        // Expiry is reported ahead of a wrong code, so a late wrong try gets no count of tries
        // left.
        var wrongAfterExpiry = await server.ActivateAsync(Phone, ServerHarness.OtherThan(late));
        Assert.Equal("This code has expired. Please ask for a new one.", wrongAfterExpiry.ErrMsg);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_code_comes_at_most_once_a_minute_and_replaces_the_old_one(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await server.SendCodeAsync(Phone);
        var first = server.LastCodeFor(Phone);

        server.Clock.Advance(TimeSpan.FromSeconds(30));
        // 30 of the 60 seconds have passed, which leaves the 30 named in the answer.
        var early = await server.SendCodeAsync(Phone);
        Assert.Equal(("ERROR", "Please wait 30 seconds before asking for a new code."), (early.Result, early.ErrMsg));
        // Has to come before the other phone's request, which adds a second message.
        Assert.Single(server.Messages);
        Assert.True((await server.SendCodeAsync("+8613800000099")).IsOk, "another phone does not wait");

        // Makes 61 seconds since the first code but only 31 since the refused request, so a
        // refusal must not start the wait again.
        server.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await server.SendCodeAsync(Phone)).IsOk);
        var second = server.LastCodeFor(Phone);
        // Two codes can turn out equal by chance. The old one would then be the right one and be
        // used up here, so the check is left out in that case.
        if (second != first)
            Assert.Equal("Wrong code. 4 tries left.", (await server.ActivateAsync(Phone, first)).ErrMsg);
        // The wrong try with the old code has cost the new one a try but not ended it.
        Assert.True((await server.ActivateAsync(Phone, second)).IsOk);
    }

    /// <summary>
    /// The country code alone counts as no number. The cases after the overlong one have too few
    /// digits, a wrong start after +86, or characters that do not belong in a number.
    /// </summary>
    [Theory]
    [InlineData("", "Please enter your phone number.")]
    [InlineData("+86", "Please enter your phone number.")]
    [InlineData("+86 1380000000000000000000000000000000000", "That phone number is too long.")]
    [InlineData("+86138000002", "That is not a mobile phone number. Please check the number.")]
    [InlineData("+8612345678901", "That is not a mobile phone number. Please check the number.")]
    [InlineData("+8601012345678", "That is not a mobile phone number. Please check the number.")]
    [InlineData("+86' OR '1'='1", "That is not a mobile phone number. Please check the number.")]
    [InlineData("+86 13800000000 ext 5", "That is not a mobile phone number. Please check the number.")]
    // The transport refuses the control character before the rules see the number.
    [InlineData("+86138\n00000000", "The field phone contains a character that cannot be sent (a line break or another control character).")]
    public async Task Unusable_phone_numbers_get_no_code(string phone, string message)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        var answer = await server.SendCodeAsync(phone);
        Assert.Equal(("ERROR", message), (answer.Result, answer.ErrMsg));
        // A refused number must not cause a text message.
        Assert.Empty(server.Messages);
    }

    [Theory]
    [InlineData("12345")]
    [InlineData("1234567")]
    [InlineData("12a456")]
    public async Task A_typed_code_that_is_not_six_digits_costs_no_try(string typed)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        await server.SendCodeAsync(Phone);
        // Six rounds are one more than the five tries a code allows, so if they were counted, the
        // right code afterwards would be refused.
        for (var i = 0; i < 6; i++)
            Assert.Equal("The code has 6 digits.", (await server.ActivateAsync(Phone, typed)).ErrMsg);
        Assert.True((await server.ActivateAsync(Phone, server.LastCodeFor(Phone))).IsOk);
    }

    [Fact]
    public async Task Activation_without_any_code_sent_is_a_wrong_code()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // The answer gives no number of tries left, as there is no code for this phone to count
        // them against.
        var answer = await server.ActivateAsync(Phone, "123456");
        Assert.Equal(("ERROR", "Wrong code. Please check it, or ask for a new code."), (answer.Result, answer.ErrMsg));
    }
}
