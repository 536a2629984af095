/*
 * Prints one rose's current state and its recorded events for an operator. RunAsync checks the
 * single argument, reads everything in one call to IOperatorReads, and writes a headline followed
 * by one line per event; the private helpers only turn rows into text. A bad argument ends with
 * the usage code, an unknown rose with the failed code, and both messages go to the error output,
 * so the normal output carries only history.
 */
using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Operator;

/// <summary>
/// rose history ID: prints a rose as it stands and every recorded event of it, oldest first:
/// how it was created and each change of owner.
/// </summary>
internal sealed class RoseHistoryCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["rose", "history"];

    public string Synopsis => "ID";

    public string Summary => "print a rose's history: how it was created and each change of its owner";

    public IReadOnlyCollection<string> OwnOptions { get; } = [];

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        var positional = invocation.Arguments.Positional;
        if (positional.Count != 1 || !OperatorArguments.TryReadInt(positional[0], 1, out var roseId))
            return invocation.UsageError("Name one rose by its id, a whole number from 1.");

        var history = await invocation.Services.GetRequiredService<IOperatorReads>().ReadRoseHistoryAsync(roseId, cancellationToken);
        // Null means the rose does not exist, which differs from a rose with an empty event list:
        // that one still gets its headline below and counts as success.
        if (history is null)
        {
            invocation.Error.WriteLine($"There is no rose {roseId}.");
            return OperatorExit.Failed;
        }

        var rose = history.Rose;
        var output = invocation.Out;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Rose {rose.Id}: {StatusText(rose.Status)}, owner {AccountDataMapper.PublicId(rose.OwnerId)}, {ParentsText(rose)}, streak {rose.FeedingContinues}, fused {rose.MatingCount} times"));
        if (history.Events.Count == 0)
            output.WriteLine("No events are recorded.");
        // Events are printed in the order the store returned them; nothing is sorted here.
        foreach (var e in history.Events)
            output.WriteLine(EventLine(e));
        return OperatorExit.Ok;
    }

    private static string EventLine(RoseHistoryRow e)
    {
        var to = Account(e.ToAccountId, e.ToName);
        // An event without a previous owner is read as the rose's creation, so FromAccountId alone
        // decides between "created for B" and "A -> B".
        var what = e.FromAccountId is { } from ? $"{Account(from, e.FromName)} -> {to}" : $"created for {to}";
        if (e.GiftId is { } gift)
            what += string.Create(CultureInfo.InvariantCulture, $", gift {gift}");
        if (e.Note.Length > 0)
            what += ", " + e.Note;
        // The event name is padded on the right to 14 characters to line up the next column; a
        // longer name is not cut and pushes its own line out.
        return $"{TimeText.Format(e.At)}  {e.Event,-14} {what}";
    }

    private static string Account(long id, string name) => $"{AccountDataMapper.PublicId(id)} ({name})";

    private static string StatusText(int status) => status switch
    {
        RoseStatus.Seed => "seed",
        RoseStatus.Rose => "rose",
        RoseStatus.Gift => "on offer as a gift",
        _ => "status " + status.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Only two zeros give "no parents"; with 12 and 0 the text is "parents 12 and 0".
    /// </summary>
    private static string ParentsText(RoseRow rose) =>
        rose.Parent1 == 0 && rose.Parent2 == 0
            ? "no parents"
            : string.Create(CultureInfo.InvariantCulture, $"parents {rose.Parent1} and {rose.Parent2}");
}
