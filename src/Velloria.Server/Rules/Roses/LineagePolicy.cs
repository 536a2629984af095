namespace Velloria.Server.Rules;

/// <summary>
/// The bounds of a rose's family tree and what it shows of roses the caller may not look at. A rose
/// of the tree that the one-rose rule would refuse the caller (another's, not on its way to the
/// caller) shows its number alone, which the caller already read in its child's parents: no genes,
/// generation, owner or history. The tree does not go on through it (its parents' numbers would be
/// news), and children the caller may not look at are left out.
/// </summary>
internal static class LineagePolicy
{
    /// <summary>Generations of ancestors shown when the request names none: parents and grandparents.</summary>
    public const int DefaultDepth = 2;

    /// <summary>The most generations of ancestors one answer goes back; a deeper request gets this many.</summary>
    public const int MaxDepth = 3;

    /// <summary>The most children one answer lists (the oldest first); it says how many more there are.</summary>
    public const int MaxChildren = 24;

    /// <summary>The depth an answer goes to for the depth asked (none or less than one: the default).</summary>
    public static int DepthFor(int asked) => asked <= 0 ? DefaultDepth : Math.Min(asked, MaxDepth);
}
