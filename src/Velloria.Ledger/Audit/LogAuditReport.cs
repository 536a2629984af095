namespace Velloria.Ledger;

/// <summary>
/// What an audit of the log found: how much it checked, the first leaf that is not as it was
/// appended (when one can be named), and each problem in words, the first ones of each kind.
/// </summary>
public sealed class LogAuditReport
{
    /// <summary>Problems written out at most; the rest are only counted.</summary>
    public const int MaxWritten = 20;

    private readonly List<string> problems = [];

    public long Leaves { get; internal set; }

    public long Nodes { get; internal set; }

    public long TreeHeads { get; internal set; }

    /// <summary>The root of all the leaves kept, as recomputed (of the first chain, when the report covers several).</summary>
    public byte[] Root { get; internal set; } = MerkleHash.EmptyRoot();

    /// <summary>The chains the report covers (<see cref="Include"/>); 0: one log audited on its own.</summary>
    public int Chains { get; private set; }

    /// <summary>The chain of <see cref="FirstBadLeaf"/>, when the report covers chains.</summary>
    public int? FirstBadChain { get; private set; }

    /// <summary>The first leaf that is not as it was appended; when <see cref="FirstBadLeafIsExact"/> is false, a bad leaf lies at it or after it.</summary>
    public long? FirstBadLeaf { get; private set; }

    /// <summary>Whether a problem names <see cref="FirstBadLeaf"/> itself, rather than the signed heads and kept nodes narrowing it down.</summary>
    public bool FirstBadLeafIsExact { get; private set; }

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Problems found beyond the written ones.</summary>
    public long MoreProblems { get; private set; }

    public bool Intact => problems.Count == 0;

    // Where the first bad leaf can only be narrowed down: at or after the last signed head that
    // agrees, under the lowest kept node that disagrees.
    private long? suspectedFrom;

    /// <summary>A problem; <paramref name="badLeaf"/> names the leaf when the problem shows which one it is.</summary>
    public void Add(string problem, long? badLeaf = null)
    {
        if (badLeaf is { } leaf && (!FirstBadLeafIsExact || leaf < FirstBadLeaf))
        {
            FirstBadLeaf = leaf;
            FirstBadLeafIsExact = true;
        }
        if (problems.Count < MaxWritten)
            problems.Add(problem);
        else
            MoreProblems++;
    }

    /// <summary>A leaf at or after which a bad leaf must lie; named first bad leaf when no problem names one.</summary>
    internal void Suspect(long fromLeaf)
    {
        if (suspectedFrom is null || fromLeaf > suspectedFrom)
            suspectedFrom = fromLeaf;
    }

    /// <summary>
    /// Takes in the audit of one chain of a ledger (<see cref="LogAudit.RunAsync"/> with its chain):
    /// its counts and its problems, named with the chain when <paramref name="nameChain"/>; its first
    /// bad leaf when no chain before it had one.
    /// </summary>
    public void Include(LogAuditReport chainReport, int chain, bool nameChain)
    {
        if (Chains == 0)
            Root = chainReport.Root;
        Chains++;
        Leaves += chainReport.Leaves;
        Nodes += chainReport.Nodes;
        TreeHeads += chainReport.TreeHeads;
        var prefix = nameChain ? $"Chain {chain}: " : "";
        foreach (var problem in chainReport.Problems)
            Add(prefix + problem);
        MoreProblems += chainReport.MoreProblems;
        if (FirstBadLeaf is null && chainReport.FirstBadLeaf is { } bad)
        {
            FirstBadLeaf = bad;
            FirstBadLeafIsExact = chainReport.FirstBadLeafIsExact;
            FirstBadChain = chain;
        }
    }

    internal void Conclude()
    {
        FirstBadLeaf ??= suspectedFrom;
    }
}
