/*
 * Settles on a public key, has the ledger store audit everything against it, and prints the
 * report. RunAsync takes the key from --key or else from the server's signer, and will not run
 * without one. Write only words the finished report and does no checking, so the exit code and the
 * text both follow from report.Intact.
 */
using System.Globalization;
using Velloria.Ledger;
using Velloria.Server.Ledger;
using Velloria.Server.Storage;

namespace Velloria.Server.Operator;

/// <summary>
/// ledger verify: recomputes every chain's tree from its leaves, checks every kept signed head's
/// signature and root, and holds the history's rows to their leaves; names the first bad leaf (and
/// its chain, when the ledger has several).
/// </summary>
internal sealed class LedgerVerifyCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["ledger", "verify"];

    public string Synopsis => "[--key PUBLIC_KEY]";

    public string Summary => "recompute the trees of the ledger's chains from their leaves, check every signed tree head and the history against them; report the first bad leaf";

    public IReadOnlyCollection<string> OwnOptions { get; } = [LedgerKeyArgument.Option];

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        if (invocation.Arguments.Positional.Count != 0)
            return invocation.UsageError("ledger verify takes no arguments.");
        LedgerPublicKey? key;
        // A key given with --key wins, and one that cannot be read is an error: the command does
        // not fall back to the signer's key, which would check against a key the operator did not
        // name.
        if (invocation.Arguments.Option(LedgerKeyArgument.Option) is { } named)
        {
            key = LedgerKeyArgument.Read(named, out var problem);
            if (key is null)
                return invocation.UsageError(problem);
        }
        else
        {
            key = invocation.Services.GetRequiredService<TreeHeadSigner>().PublicKey;
            if (key is null)
                return invocation.UsageError("Name the server's public key with --key, or give the command the server's ledger key (VELLORIA_LEDGER_KEY or --ledger-key-file).");
        }

        var report = await invocation.Services.GetRequiredService<ILedgerStore>().AuditLedgerAsync(key, cancellationToken);
        Write(invocation.Out, report, key);
        return report.Intact ? OperatorExit.Ok : OperatorExit.Failed;
    }

    /// <summary>The report as the command prints it.</summary>
    public static void Write(TextWriter output, LogAuditReport report, LedgerPublicKey key)
    {
        // The counts and the key are worded once, because both the intact and the damaged report
        // quote them.
        var checkedText = string.Create(CultureInfo.InvariantCulture,
            $"{report.Leaves} leaves, {report.Nodes} inner nodes and {report.TreeHeads} signed tree heads checked with the key {key}");
        // The root is printed only when there are not several chains, as each chain has its own
        // tree; with more than one, the number of chains stands in its place.
        if (report.Intact)
        {
            output.WriteLine(report.Chains > 1
                ? string.Create(CultureInfo.InvariantCulture, $"The ledger is intact: {checkedText}, in {report.Chains} chains.")
                : $"The ledger is intact: {checkedText}; root {Convert.ToBase64String(report.Root)}.");
            return;
        }
        // The report lists some problems and only counts the rest, so the total adds both: 20
        // listed and 5 more are announced as 25.
        var count = report.Problems.Count + report.MoreProblems;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The ledger is not as it was written: {count} {(count == 1 ? "problem" : "problems")} ({checkedText})."));
        // Problems can exist without a known bad leaf, and then this line is left out while the
        // list below still appears.
        if (report.FirstBadLeaf is { } bad)
        {
            // The chain is named only when the ledger has several and the report knows which one;
            // otherwise the text stays empty and the sentence reads on without it.
            var inChain = report.Chains > 1 && report.FirstBadChain is { } chain ? string.Create(CultureInfo.InvariantCulture, $" in chain {chain}") : "";
            // An inexact position is a lower bound: "7 or one after it" tells the operator to
            // search from leaf 7 onwards.
            output.WriteLine(report.FirstBadLeafIsExact
                ? string.Create(CultureInfo.InvariantCulture, $"First bad leaf: {bad}{inChain}")
                : string.Create(CultureInfo.InvariantCulture, $"First bad leaf: {bad} or one after it{inChain} (the leaves' hashes were rewritten too: the signed heads and the kept nodes narrow it down to there)"));
        }
        foreach (var problem in report.Problems)
            output.WriteLine("  " + problem);
        // This closes the list with the number of problems that were counted but not listed, so a
        // shortened list is not taken for a complete one.
        if (report.MoreProblems > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ... and {report.MoreProblems} more."));
    }
}
