/*
 * Checks the sign-in rules without a server or database: times are plain millisecond numbers
 * passed in, so no test waits or reads a clock. The budget and code tests keep their cases in
 * dictionaries keyed by a description; the theory receives only the key, looks the case up and
 * shows the key when it fails. Phone normalisation is tested alone first, then as the function
 * that the migration plan uses to group stored numbers.
 */
using Velloria.Server.Accounts;
using Velloria.Server.Rules;
using Velloria.Server.Storage;

namespace Velloria.Server.Tests;

/// <summary>The sign-in rules as pure functions: budget windows and waits, the judgement of a typed code, phone numbers, their migration.</summary>
public sealed class SignInRuleTests
{
    private const long Minute = 60_000;
    private const long Day = 24 * 60 * Minute;

    private static readonly BudgetLimit ThreeAnHour = new(3, TimeSpan.FromHours(1));
    /// <summary>
    /// Two limits apply together: ten spends in a rolling day, and a wait after each spend that
    /// grows with the number already made.
    /// </summary>
    private static readonly BudgetLimit Codes = new(10, Day, SignInBudgets.CodeWaitsMs);

    /// <summary>
    /// Spent holds the times of earlier spends, and RetryAt is 0 when the spend is allowed. With
    /// three spends at 0, 10 and 20 minutes, minute 30 is refused until minute 60, and at exactly
    /// minute 60 the oldest no longer counts. For codes, spends at 0 and 60,000 call for a
    /// two-minute wait, giving 180,000. After ten spends the hour's wait is long over at hour 10,
    /// so the day's count decides and the retry time is 0 + Day.
    /// </summary>
    private static readonly Dictionary<string, (BudgetLimit Limit, long[] Spent, long Now, bool Allowed, long RetryAt)> BudgetCases = new()
    {
        ["empty"] = (ThreeAnHour, [], 0, true, 0),
        ["two spent, one left"] = (ThreeAnHour, [0, 10], 20, true, 0),
        ["full: the oldest must leave the window"] = (ThreeAnHour, [0, 10 * Minute, 20 * Minute], 30 * Minute, false, 60 * Minute),
        ["rolling, not fixed: one left the window"] = (ThreeAnHour, [0, 10 * Minute, 20 * Minute], 60 * Minute, true, 0),
        ["spends from the future are not counted"] = (ThreeAnHour, [5 * Minute, 6 * Minute, 7 * Minute], 0, true, 0),
        ["first code request: no wait"] = (Codes, [], 0, true, 0),
        ["second waits 60 seconds"] = (Codes, [0], 59_999, false, 60_000),
        ["third waits 2 minutes"] = (Codes, [0, 60_000], 60_000 + 119_999, false, 180_000),
        ["the last wait repeats"] = (Codes, [0, 1, 2, 3, 4, 5, 6, 7], 8 + 59 * Minute, false, 7 + 60 * Minute),
        ["ten a day, then the oldest must leave"] = (Codes, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9], 10 * 60 * Minute, false, Day),
    };

    public static TheoryData<string> Budgets => new(BudgetCases.Keys);

    [Theory, MemberData(nameof(Budgets))]
    public void A_budget_allows_its_count_in_a_rolling_window_with_its_waits(string why)
    {
        var (limit, spent, now, allowed, retryAt) = BudgetCases[why];
        var decision = limit.Decide(spent, now);
        Assert.True((allowed, retryAt) == (decision.Allowed, decision.RetryAt), $"{why}: {decision}");
    }

    /// <summary>
    /// Expires at 1000 while the cases are judged at 600, so it is valid unless a case changes it.
    /// </summary>
    private static readonly StoredCodeState Live = new("salt", "right", ExpiresAt: 1000, FailedAttempts: 0, UsedAt: null);
    /// <summary>
    /// Leaves 20 tries, more than the five a code allows, so this budget does not lower the tries
    /// left.
    /// </summary>
    private static readonly BudgetDecision Open = BudgetDecision.Allow(20);

    /// <summary>
    /// Left is the smaller remainder after the wrong try is counted: 5 - 1 = 4 for the code, but 3
    /// - 1 = 2 when the number's budget has three. A spent budget is reported before the code is
    /// looked at, so even a missing code gives Throttled.
    /// </summary>
    private static readonly Dictionary<string, (StoredCodeState? Code, string Typed, BudgetDecision Address, BudgetDecision Number, CodeCheck Check, int Left)> CodeCases = new()
    {
        ["right code"] = (Live, "right", Open, Open, CodeCheck.Accepted, 0),
        ["wrong code: the code's tries left"] = (Live, "wrong", Open, Open, CodeCheck.Wrong, 4),
        ["wrong code: the number's budget is lower"] = (Live, "wrong", Open, BudgetDecision.Allow(3), CodeCheck.Wrong, 2),
        ["no code of this device"] = (null, "right", Open, Open, CodeCheck.NoCode, 0),
        ["used"] = (Live with { UsedAt = 5 }, "right", Open, Open, CodeCheck.Used, 0),
        ["expired"] = (Live with { ExpiresAt = 500 }, "right", Open, Open, CodeCheck.Expired, 0),
        ["five wrong tries kill it, even for the right code"] = (Live with { FailedAttempts = 5 }, "right", Open, Open, CodeCheck.Locked, 0),
        ["the number's tries are spent: even the right code waits"] = (Live, "right", Open, BudgetDecision.Refuse(9000, 0), CodeCheck.Throttled, 0),
        ["the address's tries are spent: nothing is said of the code"] = (null, "right", BudgetDecision.Refuse(9000, 0), Open, CodeCheck.Throttled, 0),
    };

    public static TheoryData<string> Codes_ => new(CodeCases.Keys);

    [Theory, MemberData(nameof(Codes_))]
    public void A_typed_code_is_judged_against_the_devices_own_code(string why)
    {
        var (code, typed, address, number, check, left) = CodeCases[why];
        var verdict = CodeRule.Judge(code, typed, now: 600, triesPerCode: 5, address, number);
        Assert.True((check, left) == (verdict.Check, verdict.TriesLeft), $"{why}: {verdict}");
    }

    /// <summary>
    /// Separators, a zero-width space and full-width digits are tolerated, a leading 00 counts as
    /// +, and a bare number gets the default +86. Null results come from too few digits, a national
    /// part starting with 12 or 0, letters, or a second plus sign.
    /// </summary>
    [Theory]
    [InlineData("+8613800000000", "+8613800000000")]
    [InlineData("13800000000", "+8613800000000")]
    [InlineData("+86 138 0000 0000", "+8613800000000")]
    [InlineData("+86-138-0000-0000", "+8613800000000")]
    [InlineData("008613800000000", "+8613800000000")]
    [InlineData("+86  138 0000 0000", "+8613800000000")]
    [InlineData("+86 138\u200b00000000", "+8613800000000")]
    [InlineData("+\uff18\uff1613800000000", "+8613800000000")]
    [InlineData("(+86) 138.0000.0000", "+8613800000000")]
    [InlineData("+447911123456", "+447911123456")]
    [InlineData("+86138000002", null)]
    [InlineData("+8612345678901", null)]
    [InlineData("+8601012345678", null)]
    [InlineData("+86138abc00000", null)]
    [InlineData("+86 13800000000 ext 5", null)]
    [InlineData("+86+8613800000000", null)]
    [InlineData("\U0001F339", null)]
    public void Every_spelling_of_a_mobile_number_is_one_number(string text, string? number) =>
        Assert.Equal(number, new PhoneIdentity("+86").Normalize(text));

    /// <summary>
    /// A row already holding the E.164 text keeps the number even when an older row shares it;
    /// otherwise the lowest id takes it. Duplicates get no new number but point to the keeper's id.
    /// </summary>
    [Fact]
    public void Normalising_stored_numbers_keeps_one_account_per_number_and_marks_the_others()
    {
        IReadOnlyList<PhoneChange> changes = PhoneNumberMigration.Plan(
        [
            (1, "+86 138 0000 0001"), // the oldest of its number takes the E.164 form
            (2, "008613800000001"),
            (3, "+8613800000002"), // holds the E.164 text: 4 is its duplicate
            (4, "+86 138-0000-0002"),
            (5, "0086 13800000003"),
            (6, "+86' OR '1'='1"), // no number: left alone
            (7, "+8613800000004"), // already right: nothing to do
            (8, "+86 13800000005"),
            (9, "+8613800000005"), // holds the E.164 text although 8 is older: 8 is the duplicate
        ], new PhoneIdentity("+86").Normalize);

        // Rows 3, 6, 7 and 9 are absent because they need no change; the rest must come in id
        // order.
        Assert.Equal<PhoneChange>(
        [
            new PhoneChange(1, "+8613800000001", null),
            new PhoneChange(2, null, 1),
            new PhoneChange(4, null, 3),
            new PhoneChange(5, "+8613800000003", null),
            new PhoneChange(8, null, 9),
        ], changes);
    }
}
