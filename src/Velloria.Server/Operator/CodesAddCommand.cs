/*
 * Turns the command's options into a CodeOrder, has ExchangeCodeIssuer issue it, and prints the
 * resulting code with a summary of its grants and limits. Input is checked in stages, and each
 * failure returns before the issuer is called: stray values, then a missing key, then the numbers,
 * then the expiry. Refusals of the order itself come back from the issuer as text.
 */
using System.Globalization;
using Velloria.Server.Codes;

namespace Velloria.Server.Operator;

/// <summary>
/// codes add: makes an exchange code and prints it, this once: only its keyed hash is kept. The
/// code key must be the server's (VELLORIA_CODE_KEY or --code-key-file), or the server could not
/// recognise the code.
/// </summary>
internal sealed class CodesAddCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["codes", "add"];

    public string Synopsis => "[--water N] [--balance THOUSANDTHS] [--seeds N] [--uses N] [--per-account N] [--expires UTC-TIME] [--label TEXT] [--code TEXT]";

    public string Summary => "make an exchange code that grants feeding stock, wallet balance or seed roses; prints the code once";

    public IReadOnlyCollection<string> OwnOptions { get; } =
        ["--water", "--balance", "--seeds", "--uses", "--per-account", "--expires", "--label", "--code"];

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        var arguments = invocation.Arguments;
        if (arguments.Positional.Count > 0)
            return invocation.UsageError($"Unexpected \"{arguments.Positional[0]}\".");
        // A made-up key would hash the code in a way the server could not match, so the command
        // stops before anything is issued.
        if (invocation.Services.GetRequiredService<ExchangeCodeHasher>().KeyIsMadeUp)
        {
            invocation.Error.WriteLine("No code key is set. Give the server's key with VELLORIA_CODE_KEY or --code-key-file, or the server cannot recognise the code.");
            return OperatorExit.Usage;
        }

        // The keys are the numeric options and the values their defaults: an order without options
        // grants nothing and allows one use, one per account.
        var numbers = new Dictionary<string, int> { ["--water"] = 0, ["--balance"] = 0, ["--seeds"] = 0, ["--uses"] = 1, ["--per-account"] = 1 };
        // ToList takes a copy of the keys, so the loop can write to the dictionary without
        // enumerating it at the same time.
        foreach (var name in numbers.Keys.ToList())
        {
            if (arguments.Option(name) is not { } text)
                continue;
            // The minimum is 0, so "-1" and "ten" are refused here while "--uses 0" goes on to the
            // issuer.
            if (!OperatorArguments.TryReadInt(text, 0, out var value))
                return invocation.UsageError($"{name} is a whole number.");
            numbers[name] = value;
        }
        DateTimeOffset? expires = null;
        if (arguments.Option("--expires") is { } expiry)
        {
            // A text without a zone is taken as UTC: 2027-01-31 means midnight UTC, while
            // 2027-01-31T18:00:00+08:00 keeps its offset and means 10:00 UTC.
            if (!DateTimeOffset.TryParse(expiry, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
                return invocation.UsageError("--expires is a date or time, e.g. 2027-01-31 or 2027-01-31T18:00:00Z (UTC unless it names a zone).");
            expires = at;
        }

        // A missing label becomes empty text, but a missing code stays null, so the issuer can
        // tell that none was asked for.
        var order = new CodeOrder(numbers["--water"], numbers["--balance"], numbers["--seeds"], numbers["--uses"], numbers["--per-account"],
            expires, arguments.Option("--label") ?? "", arguments.Option("--code"));
        var issued = await invocation.Services.GetRequiredService<ExchangeCodeIssuer>().IssueAsync(order, cancellationToken);
        if (issued.Value is not { } code)
        {
            invocation.Error.WriteLine(issued.Refusal);
            return OperatorExit.Failed;
        }
        var output = invocation.Out;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Code {code.Id}: {code.Code}"));
        // The summary is built from the order as given, with the expiry turned into Unix
        // milliseconds for OperatorText.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Grants {OperatorText.Grants(order.WaterNum, order.Balance, order.Seeds)}; {order.MaxUses} {(order.MaxUses == 1 ? "use" : "uses")} in all, {order.PerAccount} per account; {OperatorText.Expiry(order.ExpiresAt?.ToUnixTimeMilliseconds())}."));
        output.WriteLine("Only its hash is kept: the code cannot be shown again.");
        return OperatorExit.Ok;
    }
}
