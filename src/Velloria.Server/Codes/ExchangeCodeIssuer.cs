/*
 * Turns an operator's order into a stored exchange code. The order's limits are checked first,
 * then the code's text is taken from the order or generated, and its plain form is hashed. The
 * store receives the hash with the grants and limits, and answers with an id or null. The readable
 * text goes back to the caller in IssuedCode and is not passed to the store, so it cannot be
 * looked up there later.
 */
using Velloria.Server.Accounts;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Codes;

/// <summary>Makes exchange codes for operators: checks the order, keeps only the code's hash, hands the code out once.</summary>
internal sealed class ExchangeCodeIssuer(IExchangeCodeStore store, ExchangeCodeHasher hasher, IClock clock)
{
    public const int MaxWaterNum = 1_000_000;
    public const int MaxBalance = 1_000_000_000;
    public const int MaxSeeds = 20;
    public const int MaxLabelLength = 100;

    public async Task<Outcome<IssuedCode>> IssueAsync(CodeOrder order, CancellationToken cancellationToken)
    {
        if (Check(order) is { } problem)
            return Outcome<IssuedCode>.Refused(problem);
        // The first is the text shown to the operator, the second the form that is hashed. An own
        // code " ab-12 cd34 " gives "ab-12 cd34" and "AB12CD34".
        string code, plain;
        if (order.Code is { } own)
        {
            if (ExchangeCodeText.Normalize(own) is not { } normalized)
                return Outcome<IssuedCode>.Refused(
                    $"A code has {ExchangeCodeText.MinLength} to {ExchangeCodeText.MaxLength} letters and digits (spaces and dashes are ignored).");
            (code, plain) = (own.Trim(), normalized);
        }
        else
        {
            code = ExchangeCodeText.Generate();
            // Cannot be null: dropping the three dashes leaves 16 capitals and digits, within the
            // allowed length. Hashing the plain form lets a user type the code with or without
            // dashes.
            plain = ExchangeCodeText.Normalize(code)!;
        }

        // An order without an expiry is stored with null rather than a date.
        var id = await store.AddExchangeCodeAsync(new NewExchangeCode(hasher.Hash(plain), order.Label, order.WaterNum, order.Balance, order.Seeds,
            order.MaxUses, order.PerAccount, order.ExpiresAt?.ToUnixTimeMilliseconds(), clock.UtcNow.ToUnixTimeMilliseconds()), cancellationToken);
        // The store signals a hash it already holds with a null id, which becomes a refusal
        // instead of an exception.
        return id is { } made
            ? Outcome<IssuedCode>.Ok(new IssuedCode(made, code))
            : Outcome<IssuedCode>.Refused("That code exists already.");
    }

    /// <summary>
    /// Returns the first broken rule, worded with the command-line option to correct, or null when
    /// the order passes.
    /// </summary>
    private string? Check(CodeOrder order)
    {
        if (order.WaterNum is < 0 or > MaxWaterNum)
            return $"--water is 0 to {MaxWaterNum}.";
        if (order.Balance is < 0 or > MaxBalance)
            return $"--balance is 0 to {MaxBalance} (thousandths).";
        if (order.Seeds is < 0 or > MaxSeeds)
            return $"--seeds is 0 to {MaxSeeds}.";
        // Runs after the range checks, so zero in all three is the one way left to grant nothing.
        if (order.WaterNum == 0 && order.Balance == 0 && order.Seeds == 0)
            return "A code grants something: give --water, --balance or --seeds.";
        if (order.MaxUses < 1)
            return "--uses is at least 1.";
        // With 1 use in all, 2 per account is refused, since no account could ever reach that
        // number.
        if (order.PerAccount < 1 || order.PerAccount > order.MaxUses)
            return "--per-account is at least 1 and at most --uses.";
        // An expiry equal to the current time already counts as past; no expiry passes.
        if (order.ExpiresAt is { } at && at <= clock.UtcNow)
            return "--expires lies in the past.";
        if (order.Label.Length > MaxLabelLength || order.Label.Any(char.IsControl))
            return $"--label has at most {MaxLabelLength} characters and no control characters.";
        return null;
    }
}
