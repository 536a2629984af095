using Velloria.Server.Rules;
using Velloria.Server.Tables;

namespace Velloria.Server.Roses;

/// <summary>
/// The genes of a fused rose. Each gene comes from one parent or the other, at even odds; at the
/// mutation rate it becomes another variant instead: for the appearance genes drawn from the gene
/// table another index the table ships, for the layer counts another count the app switches on
/// (inner 1-3, outer 1-4), for the trait genes another value from 0 to 99. A gene of a parent that
/// the gene table no longer ships is always replaced by one it does, so every child can be drawn.
/// The stamen follows the petal shape, as the app derives it. The petal pose, stem and leaf style
/// genes and the special genes are inherited without mutation: nothing defines their other values.
/// </summary>
internal sealed class FuseBreeder(GeneCatalogue genes, IRandomSource random)
{
    private const int TraitValues = 100;

    public RoseGenes Breed(RoseGenes a, RoseGenes b)
    {
        var petalShape = FromTable(GeneKind.PetalShape, a.PetalShape, b.PetalShape);
        return new RoseGenes
        {
            StamenShape = petalShape,
            StamenColor = FromTable(GeneKind.StamenColor, a.StamenColor, b.StamenColor),
            PetalShape = petalShape,
            PetalCountInner = InRange(a.PetalCountInner, b.PetalCountInner, 1, 3),
            PetalCountOuter = InRange(a.PetalCountOuter, b.PetalCountOuter, 1, 4),
            PetalClose = Either(a.PetalClose, b.PetalClose),
            PetalColor = FromTable(GeneKind.PetalColor, a.PetalColor, b.PetalColor),
            ScapeShape = FromTable(GeneKind.ScapeShape, a.ScapeShape, b.ScapeShape),
            ScapeStyle = Either(a.ScapeStyle, b.ScapeStyle),
            ScapeColor = Either(a.ScapeColor, b.ScapeColor),
            LeafSize = Either(a.LeafSize, b.LeafSize),
            LeafColor = Either(a.LeafColor, b.LeafColor),
            LeafShape = FromTable(GeneKind.LeafShape, a.LeafShape, b.LeafShape),
            HidenLove = Trait(a.HidenLove, b.HidenLove),
            LongLove = Trait(a.LongLove, b.LongLove),
            MissU = Trait(a.MissU, b.MissU),
            Romance = Trait(a.Romance, b.Romance),
            ForeverLove = Trait(a.ForeverLove, b.ForeverLove),
            GenerationLove = Trait(a.GenerationLove, b.GenerationLove),
            MissUPlus = Trait(a.MissUPlus, b.MissUPlus),
            SpecialDna = Either(a.SpecialDna, b.SpecialDna),
            SpecialUnique = Either(a.SpecialUnique, b.SpecialUnique),
            SpecialIsOpen = Either(a.SpecialIsOpen, b.SpecialIsOpen),
            SpecialArg0 = Either(a.SpecialArg0, b.SpecialArg0),
            SpecialArg1 = Either(a.SpecialArg1, b.SpecialArg1),
            SpecialArg2 = Either(a.SpecialArg2, b.SpecialArg2),
        };
    }

    private int Either(int a, int b) => random.Next(2) == 0 ? a : b;

    private bool Mutates() => random.NextDouble() < RosePolicy.MutationRate;

    private int FromTable(GeneKind kind, int a, int b)
    {
        var inherited = Either(a, b);
        var variants = genes.Indexes(kind);
        var shipped = Contains(variants, inherited);
        if (shipped && !Mutates())
            return inherited;
        if (!shipped || variants.Count == 1)
            return variants[random.Next(variants.Count)];
        // Another variant than the inherited one: skip over its place.
        var pick = random.Next(variants.Count - 1);
        return pick < IndexOf(variants, inherited) ? variants[pick] : variants[pick + 1];
    }

    private int InRange(int a, int b, int min, int max)
    {
        var inherited = Either(a, b);
        var inside = inherited >= min && inherited <= max;
        if (inside && !Mutates())
            return inherited;
        if (!inside)
            return min + random.Next(max - min + 1);
        var pick = min + random.Next(max - min);
        return pick >= inherited ? pick + 1 : pick;
    }

    private int Trait(int a, int b) => InRange(a, b, 0, TraitValues - 1);

    private static bool Contains(IReadOnlyList<int> variants, int value) => IndexOf(variants, value) >= 0;

    private static int IndexOf(IReadOnlyList<int> variants, int value)
    {
        for (var i = 0; i < variants.Count; i++)
            if (variants[i] == value)
                return i;
        return -1;
    }
}
