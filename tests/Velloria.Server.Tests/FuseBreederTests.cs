/*
 * Breeds thousands of roses from the gene table and checks the children by range and by
 * statistics. The accessor arrays let one loop visit many genes, Parent builds parents with known
 * differences, and RandomParent builds ones with values out of range. The random sources have
 * fixed seeds, so a run can be repeated with the same draws. The measured rates are held against
 * RosePolicy.MutationRate, so the tests follow a change of that rate.
 */
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Tables;

namespace Velloria.Server.Tests;

/// <summary>
/// The genes of fused roses, over many fuses of the shipped gene table: always drawable, and taken
/// from a parent except at the mutation rate.
/// </summary>
public sealed class FuseBreederTests
{
    private static readonly GeneCatalogue Catalogue = GeneCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "tables", "FlowerGENE.xml"));

    /// <summary>
    /// Pairs each gene with the table kind that lists its allowed values. StamenShape is missing
    /// because a child takes it from its petal shape.
    /// </summary>
    private static readonly (GeneKind Kind, Func<RoseGenes, int> Gene)[] TableGenes =
    [
        (GeneKind.PetalShape, g => g.PetalShape), (GeneKind.StamenColor, g => g.StamenColor), (GeneKind.PetalColor, g => g.PetalColor),
        (GeneKind.ScapeShape, g => g.ScapeShape), (GeneKind.LeafShape, g => g.LeafShape),
    ];

    /// <summary>
    /// Must stay below TableGenes: static fields are initialised in the order they are written, and
    /// the spread reads that array. Five table genes, two layer counts and seven traits make 14 per
    /// child.
    /// </summary>
    private static readonly Func<RoseGenes, int>[] MutableGenes =
    [
        .. TableGenes.Select(t => t.Gene), g => g.PetalCountInner, g => g.PetalCountOuter,
        g => g.HidenLove, g => g.LongLove, g => g.MissU, g => g.Romance, g => g.ForeverLove, g => g.GenerationLove, g => g.MissUPlus,
    ];

    [Fact]
    public void Children_of_any_parents_have_only_genes_the_app_can_draw()
    {
        // The parents and the breeder draw from separate generators, so a change in how the
        // breeder draws does not change the parents tested.
        var random = new Random(3);
        var breeder = new FuseBreeder(Catalogue, new LockedRandom(new Random(5)));
        for (var i = 0; i < 5000; i++)
        {
            // Parents from the table, from one generation back, or with values the table does not ship (0, 999).
            var child = breeder.Breed(RandomParent(random), RandomParent(random));
            foreach (var (kind, gene) in TableGenes)
                Assert.Contains(gene(child), Catalogue.Indexes(kind));
            // The random parents' stamen shapes are unrelated to their petal shapes, so an
            // inherited one would soon fail here.
            Assert.Equal(child.PetalShape, child.StamenShape);
            Assert.InRange(child.PetalCountInner, 1, 3);
            Assert.InRange(child.PetalCountOuter, 1, 4);
            Assert.All(new[] { child.HidenLove, child.LongLove, child.MissU, child.Romance, child.ForeverLove, child.GenerationLove, child.MissUPlus },
                trait => Assert.InRange(trait, 0, 99));
        }
    }

    [Fact]
    public void Genes_come_from_a_parent_except_at_the_mutation_rate_and_from_each_parent_evenly()
    {
        const int fuses = 20_000;
        var breeder = new FuseBreeder(Catalogue, new LockedRandom(new Random(17)));
        // The parents must differ in every gene counted below, or a value could not be traced to
        // one of them.
        var (mother, father) = (Parent(0), Parent(1));
        long genes = 0, neither = 0, fromMother = 0;
        for (var i = 0; i < fuses; i++)
        {
            var child = breeder.Breed(mother, father);
            foreach (var gene in MutableGenes)
            {
                genes++;
                var value = gene(child);
                // A mutation that lands on a parent's value is counted as inherited, so the
                // neither count understates the mutations.
                if (value == gene(mother)) fromMother++;
                else if (value != gene(father)) neither++;
            }
        }

        // A mutation may land on the other parent's value: at most one variant in the smallest range (3 layer counts) of two.
        var mutated = (double)neither / genes;
        // The standard error of a rate measured over 280,000 genes (20,000 fuses of 14). Five of
        // them leave room for chance but not for a wrong rate.
        var sigma = Math.Sqrt(RosePolicy.MutationRate * (1 - RosePolicy.MutationRate) / genes);
        // The lower bound is halved for the worst case: a layer count of 1 can mutate to 2 or 3,
        // and if the other parent has 2, half of those changes go unseen.
        Assert.InRange(mutated, RosePolicy.MutationRate * 0.5 - 5 * sigma, RosePolicy.MutationRate + 5 * sigma);
        // Taken over the genes that match a parent, so mutations to a new value do not pull the
        // share below one half.
        var motherShare = (double)fromMother / (genes - neither);
        Assert.InRange(motherShare, 0.48, 0.52);
    }

    [Fact]
    public void Identical_parents_pass_their_genes_on_except_at_the_mutation_rate()
    {
        const int fuses = 20_000;
        var breeder = new FuseBreeder(Catalogue, new LockedRandom(new Random(23)));
        var parent = Parent(0);
        long genes = 0, changed = 0;
        for (var i = 0; i < fuses; i++)
        {
            var child = breeder.Breed(parent, parent);
            foreach (var gene in MutableGenes)
            {
                genes++;
                // With one rose as both parents, any difference is a mutation. None can hide
                // behind a second parent, so the rate is checked here without the halved lower
                // bound.
                if (gene(child) != gene(parent)) changed++;
            }
        }

        var sigma = Math.Sqrt(RosePolicy.MutationRate * (1 - RosePolicy.MutationRate) / genes);
        Assert.InRange((double)changed / genes, RosePolicy.MutationRate - 5 * sigma, RosePolicy.MutationRate + 5 * sigma);
    }

    // Parent n takes the n-th variant of every kind, so two parents differ in every mutable gene.
    private static RoseGenes Parent(int n)
    {
        // The index wraps round, so a kind with a single variant would give both parents the same
        // gene. Parents 0 and 1 differ only where the table has at least two.
        int Variant(GeneKind kind) => Catalogue.Indexes(kind)[n % Catalogue.Indexes(kind).Count];
        return new RoseGenes
        {
            PetalShape = Variant(GeneKind.PetalShape), StamenShape = Variant(GeneKind.PetalShape), StamenColor = Variant(GeneKind.StamenColor),
            PetalColor = Variant(GeneKind.PetalColor), ScapeShape = Variant(GeneKind.ScapeShape), LeafShape = Variant(GeneKind.LeafShape),
            PetalCountInner = 1 + n, PetalCountOuter = 1 + n,
            HidenLove = 10 + n, LongLove = 20 + n, MissU = 30 + n, Romance = 40 + n, ForeverLove = 50 + n, GenerationLove = 1 + n, MissUPlus = 60 + n,
        };
    }

    private static RoseGenes RandomParent(Random random)
    {
        // A quarter of the draws give 0, a quarter 999, and half a value from the table.
        int Gene(GeneKind kind) => random.Next(4) switch
        {
            0 => 0,
            1 => 999,
            _ => Catalogue.Indexes(kind)[random.Next(Catalogue.Indexes(kind).Count)],
        };
        // Next leaves out its upper bound, so the inner count runs from -1 to 5 where a child may
        // have 1 to 3. MissUPlus starts at 100, above the 99 allowed in a child, so here it must
        // be brought into range every time.
        return new RoseGenes
        {
            PetalShape = Gene(GeneKind.PetalShape), StamenShape = random.Next(-5, 50), StamenColor = Gene(GeneKind.StamenColor),
            PetalColor = Gene(GeneKind.PetalColor), ScapeShape = Gene(GeneKind.ScapeShape), LeafShape = Gene(GeneKind.LeafShape),
            PetalCountInner = random.Next(-1, 6), PetalCountOuter = random.Next(-1, 7),
            HidenLove = random.Next(-10, 120), LongLove = random.Next(0, 100), MissU = random.Next(0, 100), Romance = random.Next(0, 100),
            ForeverLove = random.Next(0, 100), GenerationLove = random.Next(0, 100), MissUPlus = random.Next(100, 200),
        };
    }
}
