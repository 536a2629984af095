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

    /// <summary>The root of all the leaves kept, as recomputed.</summary>
    public byte[] Root { get; internal set; } = MerkleHash.EmptyRoot();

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

    internal void Conclude()
    {
        FirstBadLeaf ??= suspectedFrom;
    }
}
