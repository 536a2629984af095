using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Tables;

namespace Velloria.Server.Roses;

/// <summary>
/// The genes of a fused rose, in two steps: <see cref="Odds"/> states what each gene may become, and
/// <see cref="Draw"/> draws a child from those odds, so that <see cref="Breed"/> (both in one) and the
/// fuse preview cannot drift apart. Each gene comes from one parent or the other, at even odds; at the
/// mutation rate it becomes another variant instead: for the appearance genes drawn from the gene
/// table another index the table ships, for the layer counts another count the app switches on
/// (inner 1-3, outer 1-4), for the trait genes another value from 0 to 99. A gene of a parent that
/// the gene table no longer ships (or outside its range) is always replaced by one it does, so every
/// child can be drawn. The stamen follows the petal shape, as the app derives it. The petal pose, stem
/// and leaf style genes and the special genes are inherited without mutation: nothing defines their
/// other values.
/// </summary>
internal sealed class FuseBreeder(GeneCatalogue genes, IRandomSource random)
{
    private const int TraitMax = 99;

    private const int StamenShapeColumn = 0;
    private const int PetalShapeColumn = 2;

    /// <summary>Every gene but the stamen shape, in the order of the gene columns.</summary>
    public static IReadOnlyList<GeneRule> Rules { get; } =
    [
        new("stamenColor", 1, true, GeneKind.StamenColor),
        new("petalShape", PetalShapeColumn, true, GeneKind.PetalShape),
        new("petalCountInner", 3, true, Min: 1, Max: 3),
        new("petalCountOuter", 4, true, Min: 1, Max: 4),
        new("petalClose", 5, true),
        new("petalColor", 6, true, GeneKind.PetalColor),
        new("scapeShape", 7, true, GeneKind.ScapeShape),
        new("scapeStyle", 8, true),
        new("scapeColor", 9, true),
        new("leafSize", 10, true),
        new("leafColor", 11, true),
        new("leafShape", 12, true, GeneKind.LeafShape),
        new("hidenLove", 13, false, Min: 0, Max: TraitMax),
        new("longLove", 14, false, Min: 0, Max: TraitMax),
        new("missU", 15, false, Min: 0, Max: TraitMax),
        new("romance", 16, false, Min: 0, Max: TraitMax),
        new("foreverLove", 17, false, Min: 0, Max: TraitMax),
        new("generationLove", 18, false, Min: 0, Max: TraitMax),
        new("missUPlus", 19, false, Min: 0, Max: TraitMax),
        new("specialDNA", 20, false),
        new("specialUnique", 21, false),
        new("specialIsOpen", 22, false),
        new("specialARG0", 23, false),
        new("specialARG1", 24, false),
        new("specialARG2", 25, false),
    ];

    /// <summary>A child of <paramref name="a"/> and <paramref name="b"/>: <see cref="Draw"/> of their <see cref="Odds"/>.</summary>
    public RoseGenes Breed(RoseGenes a, RoseGenes b) => Draw(Odds(a, b));

    /// <summary>What each gene of a child of <paramref name="a"/> and <paramref name="b"/> may become, with its chances.</summary>
    public FuseOdds Odds(RoseGenes a, RoseGenes b)
    {
        var first = RoseGeneColumns.Values(a);
        var second = RoseGeneColumns.Values(b);
        var odds = new List<GeneOdds>(Rules.Count);
        foreach (var rule in Rules)
            odds.Add(OddsOf(rule, first[rule.Column], second[rule.Column]));
        return new FuseOdds(odds);
    }

    /// <summary>A child drawn from <paramref name="odds"/>: one draw per gene; the stamen takes the petal shape.</summary>
    public RoseGenes Draw(FuseOdds odds)
    {
        var values = new int[RoseGeneColumns.Names.Count];
        for (var i = 0; i < Rules.Count; i++)
            values[Rules[i].Column] = DrawOne(odds.Genes[i].Outcomes);
        values[StamenShapeColumn] = values[PetalShapeColumn];
        return RoseGeneColumns.FromValues(values);
    }

    private int DrawOne(IReadOnlyList<GeneOutcome> outcomes)
    {
        var u = random.NextDouble();
        var sum = 0.0;
        for (var i = 0; i < outcomes.Count - 1; i++)
        {
            sum += outcomes[i].Chance;
            if (u < sum)
                return outcomes[i].Value;
        }
        return outcomes[^1].Value;
    }

    private GeneOdds OddsOf(GeneRule rule, int a, int b)
    {
        var variants = Variants(rule);
        var chances = new SortedDictionary<int, double>();
        var mutation = 0.0;
        var share = a == b ? 1.0 : 0.5;
        foreach (var inherited in a == b ? [a] : new[] { a, b })
            mutation += share * AddInherited(chances, variants, inherited, share);
        var outcomes = chances.Where(c => c.Value > 0).Select(c => new GeneOutcome(c.Key, c.Value)).ToList();
        return new GeneOdds(rule.Gene, a, b, a == b ? 1.0 : 0.5, a == b ? 1.0 : 0.5, mutation, outcomes);
    }

    // Adds what an inherited variant becomes, at weight `weight`, and answers the chance that it is replaced.
    private static double AddInherited(SortedDictionary<int, double> chances, IReadOnlyList<int>? variants, int inherited, double weight)
    {
        if (variants is null)
        {
            Add(chances, inherited, weight);
            return 0;
        }
        var allowed = variants.Contains(inherited);
        if (!allowed)
        {
            // Replaced by any variant at all, evenly.
            foreach (var v in variants)
                Add(chances, v, weight / variants.Count);
            return 1;
        }
        if (variants.Count == 1)
        {
            Add(chances, inherited, weight);
            return 0;
        }
        var rate = RosePolicy.MutationRate;
        Add(chances, inherited, weight * (1 - rate));
        foreach (var v in variants)
            if (v != inherited)
                Add(chances, v, weight * rate / (variants.Count - 1));
        return rate;
    }

    private static void Add(SortedDictionary<int, double> chances, int value, double chance) =>
        chances[value] = chances.GetValueOrDefault(value) + chance;

    // The values a gene may mutate to; null for a gene inherited as it is.
    private IReadOnlyList<int>? Variants(GeneRule rule)
    {
        if (rule.Table is { } kind)
            return genes.Indexes(kind);
        if (rule.Max > rule.Min)
            return Enumerable.Range(rule.Min, rule.Max - rule.Min + 1).ToList();
        return null;
    }
}
