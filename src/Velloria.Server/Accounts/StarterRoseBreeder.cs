using Velloria.Server.Rules;
using Velloria.Server.Tables;

namespace Velloria.Server.Accounts;

/// <summary>
/// Genes of a new account's first rose. Appearance genes are drawn from the indexes the app's gene
/// table ships; the stamen follows the petal shape, as the app derives it. Layer counts stay
/// within what the app switches on (inner 1-3, outer 1-4); the carried genes get plain values.
/// </summary>
internal sealed class StarterRoseBreeder(GeneCatalogue genes, Random random)
{
    public RoseGenes Breed()
    {
        var petalShape = Pick(GeneKind.PetalShape);
        return new RoseGenes
        {
            StamenShape = petalShape,
            StamenColor = Pick(GeneKind.StamenColor),
            PetalShape = petalShape,
            PetalCountInner = random.Next(1, 4),
            PetalCountOuter = random.Next(1, 5),
            PetalClose = 1,
            PetalColor = Pick(GeneKind.PetalColor),
            ScapeShape = Pick(GeneKind.ScapeShape),
            ScapeStyle = 1,
            ScapeColor = 1,
            LeafSize = 1,
            LeafColor = 1,
            LeafShape = Pick(GeneKind.LeafShape),
            HidenLove = random.Next(0, 100),
            LongLove = random.Next(0, 100),
            MissU = random.Next(0, 100),
            Romance = random.Next(0, 100),
            ForeverLove = random.Next(0, 100),
            GenerationLove = 1,
            MissUPlus = random.Next(0, 100),
        };
    }

    private int Pick(GeneKind kind)
    {
        var indexes = genes.Indexes(kind);
        return indexes[random.Next(indexes.Count)];
    }
}
