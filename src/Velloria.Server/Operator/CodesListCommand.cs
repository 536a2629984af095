/*
 * Reads the exchange codes from the store in one call and prints a line for each, in the order the
 * store returns them. OperatorText words the grants and the expiry, as it does for codes add, so
 * both commands describe a code alike.
 */
using System.Globalization;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Operator;

/// <summary>codes list: every exchange code by its number, with what it grants and how much of it is used. Codes and their hashes are not shown.</summary>
internal sealed class CodesListCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["codes", "list"];

    public string Synopsis => "";

    public string Summary => "list the exchange codes: what each grants, its uses and end date (not the codes themselves)";

    public IReadOnlyCollection<string> OwnOptions { get; } = [];

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        if (invocation.Arguments.Positional.Count > 0)
            return invocation.UsageError($"Unexpected \"{invocation.Arguments.Positional[0]}\".");
        var codes = await invocation.Services.GetRequiredService<IExchangeCodeStore>().ListExchangeCodesAsync(cancellationToken);
        // An empty list is a normal result: the notice is printed, the loop below has nothing to
        // do, and the exit code is still Ok.
        if (codes.Count == 0)
            invocation.Out.WriteLine("No exchange codes.");
        foreach (var c in codes)
        {
            // The label, with its leading spaces and quotes, is added only when there is one, so
            // unlabelled lines end at the creation time.
            var label = c.Label.Length > 0 ? $"  \"{c.Label}\"" : "";
            invocation.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Code {c.Id}: {OperatorText.Grants(c.WaterNum, c.Balance, c.Seeds)}; used {c.UsedCount} of {c.MaxUses}, {c.PerAccount} per account; {OperatorText.Expiry(c.ExpiresAt)}; made {TimeText.Format(c.CreatedAt)}{label}"));
        }
        return OperatorExit.Ok;
    }
}
