/*
 * Compares what the fuse preview promises with what fusing does, first on the breeder alone and
 * then through a running server. The breeder tests set FuseBreeder.Odds against counts of children
 * drawn by Breed, and against chances worked out by hand. The server tests ask for a preview, then
 * fuse the same pair and compare the stored children or the refusals. GeneFit.Misfit does the
 * statistical comparison; its non-null answers are collected so that one failure lists them
 * together. The tests share only the gene catalogue, and the frequency tests use fixed random
 * seeds, so that a misfit can be repeated.
 */
using System.Text.Json;
using Velloria.Server.Game;
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Tables;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The fuse preview: the odds it states are the odds fusing breeds by (20,000 children of the breeder,
/// and real fuses through the server on both databases), and it refuses exactly what the fuse refuses.
/// </summary>
public sealed class FusePreviewTests
{
    private const string Phone = "+8613800000091";

    /// <summary>
    /// Loaded once for the class from the table beside the test binaries. Parent and
    /// MakeDifferAsync pick variants from it, so it must hold the variants the breeder under test
    /// works with.
    /// </summary>
    private static readonly GeneCatalogue Catalogue = GeneCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "tables", "FlowerGENE.xml"));

    [Fact]
    public void The_odds_of_every_gene_fit_twenty_thousand_children_of_the_breeder()
    {
        const int children = 20_000;
        var breeder = new FuseBreeder(Catalogue, new LockedRandom(new Random(41)));
        // The third pair puts 999, -1, 7 and 150 into one parent only, so the odds must also hold
        // when a gene starts from a value that cannot simply be inherited, while the other parent
        // stays valid.
        var pairs = new (string Case, RoseGenes A, RoseGenes B)[]
        {
            ("parents differing in every gene", Parent(0), Parent(1)),
            ("parents agreeing in every gene", Parent(0), Parent(0)),
            ("a parent with variants the table does not ship", Parent(0), Parent(0) with { PetalColor = 999, LeafShape = -1, PetalCountInner = 7, HidenLove = 150 }),
        };
        var misfits = new List<string>();
        foreach (var (name, a, b) in pairs)
        {
            var odds = breeder.Odds(a, b);
            var drawn = Enumerable.Range(0, children).Select(_ => RoseGeneColumns.Values(breeder.Breed(a, b))).ToList();
            Assert.All(drawn, child => Assert.Equal(child[2], child[0])); // the stamen follows the petal shape
            // Rules and odds are paired by position, so Odds has to list its genes in the order of
            // FuseBreeder.Rules. A different order would compare one gene's chances with another
            // gene's column.
            foreach (var (rule, gene) in FuseBreeder.Rules.Zip(odds.Genes))
            {
                // The chances are sums of floating-point products, so they are compared with 1 to
                // nine decimals instead of exactly.
                Assert.Equal(1.0, gene.Outcomes.Sum(o => o.Chance), 9);
                // ToDictionary throws on a repeated key, so this also requires Odds to merge equal
                // values: parents that agree must give one outcome for their value, not two.
                var chances = gene.Outcomes.ToDictionary(o => o.Value, o => o.Chance);
                // The pattern matches only a non-null answer, which is a description of a bad fit.
                // It is stored instead of asserted, so the remaining genes and pairs are still
                // checked.
                if (GeneFit.Misfit($"{name}, {rule.Gene}", chances, drawn.Select(c => c[rule.Column]).ToList()) is { } misfit)
                    misfits.Add(misfit);
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [Fact]
    public void The_odds_say_each_parent_half_certain_when_they_agree_and_the_mutation_rate()
    {
        var breeder = new FuseBreeder(Catalogue, new LockedRandom(new Random(1)));
        var odds = breeder.Odds(Parent(0) with { PetalCountInner = 1 }, Parent(0) with { PetalCountInner = 2, PetalColor = 999 });
        var m = RosePolicy.MutationRate;

        // The parents differ here as 1 and 2, which leaves 3 as the only count that a mutation
        // alone can bring.
        var inner = odds.Of("petalCountInner");
        Assert.Equal((1, 2, 0.5, 0.5, m), (inner.Parent1, inner.Parent2, inner.Parent1Share, inner.Parent2Share, inner.MutationChance));
        // Either parent at half, kept at 1 - m; a mutation goes evenly to the two other counts.
        var kept = Math.Round(0.5 * (1 - m) + 0.5 * m / 2, 12);
        // Tuples compare their doubles exactly, hence the rounding on both sides. The sequence
        // comparison also fixes the order of the outcomes: ascending by value.
        Assert.Equal([(1, kept), (2, kept), (3, Math.Round(m / 2, 12))], inner.Outcomes.Select(o => (o.Value, Math.Round(o.Chance, 12))).ToArray());
        var agreeing = odds.Of("petalShape");
        // A share is the chance that the unmutated child carries that parent's value, so parents
        // that agree both have 1.0 and the two shares need not add up to 1.
        Assert.Equal((1.0, 1.0, m), (agreeing.Parent1Share, agreeing.Parent2Share, agreeing.MutationChance));
        Assert.Equal(1 - m, agreeing.Outcomes.Single(o => o.Value == agreeing.Parent1).Chance, 12);
        // A variant the table no longer ships is always replaced: half the time here.
        var color = odds.Of("petalColor");
        // Parent 1's half mutates at rate m and the half with 999 mutates for certain. With m =
        // 0.1 that is 0.05 + 0.5 = 0.55.
        Assert.Equal(0.5 * m + 0.5, color.MutationChance, 12);
        Assert.DoesNotContain(color.Outcomes, o => o.Value == 999);
        // Inherited as they are.
        Assert.Equal([new GeneOutcome(Parent(0).ScapeStyle, 1.0)], odds.Of("scapeStyle").Outcomes);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_preview_states_the_odds_that_real_fuses_breed_by(string provider)
    {
        const int fuses = 400;
        await using var server = await ServerHarness.StartAsync(provider, o => o.RandomSeed = 5);
        var user = await server.SignInAsync(Phone);
        var a = user.FirstRoseId();
        var b = await server.CopyRoseAsync(a);
        // The copy starts with the genes of a. Without this step both parents would pass on the
        // same values and the fit would say little about inheritance.
        await MakeDifferAsync(server, a, b);

        // Counted before and after the preview, which has to breed its examples without storing a
        // rose.
        var roses = await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses");
        var preview = await server.FusePreviewAsync(user, a, b);
        Assert.Equal(roses, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses"));
        Assert.True(preview.IsOk, preview.ToString());
        Assert.Equal((2051, a, b, 1), (preview.Json.Int("messageID"), preview.Json.Int("parent1"), preview.Json.Int("parent2"), preview.Json.Int("generation")));
        var odds = preview.Json.GetProperty("geneOdds").EnumerateArray().ToList();
        // The preview lists only the genes whose rule is marked Appearance, in rule order. The
        // other genes take part in breeding but are not shown.
        Assert.Equal(FuseBreeder.Rules.Where(r => r.Appearance).Select(r => r.Gene), odds.Select(g => g.Str("gene")));
        var examples = preview.Json.GetProperty("examples").EnumerateArray().ToList();
        Assert.Equal(FusePreviewHandler.ExampleCount, examples.Count);
        // Examples are not stored, so their id is 0. Using the example's own petalShape as the
        // expected last value checks that its stamenShape equals it.
        Assert.All(examples, e => Assert.Equal((0, a, b, 1, e.Int("petalShape")), (e.Int("id"), e.Int("parent1"), e.Int("parent2"), e.Int("generation"), e.Int("stamenShape"))));

        for (var i = 0; i < fuses; i++)
        {
            var fused = await server.FuseAsync(user, a, b);
            Assert.True(fused.IsOk, fused.ToString());
            // A fuse puts both parents to rest, and the next one would be refused. Clearing the
            // time of the last mating lifts the rest without moving the clock.
            await server.Database.ExecuteAsync($"UPDATE roses SET last_mating_at = NULL WHERE id IN ({a}, {b})");
        }

        // Turns the gene names of the answer into column names in the same order, so that position
        // g in a row read below belongs to odds[g]. Single throws if a name matches no rule or
        // several.
        var columns = odds.Select(g => RoseGeneColumns.Names[FuseBreeder.Rules.Single(r => r.Gene == g.Str("gene")).Column]).ToList();
        var children = new List<int[]>();
        await using (var connection = await server.Database.OpenAsync())
        await using (var command = connection.CreateCommand())
        {
            // The filter expects a as parent1 and b as parent2, the order in which the loop above
            // passes them.
            command.CommandText = $"SELECT {string.Join(", ", columns)}, generation FROM roses WHERE parent1 = {a} AND parent2 = {b}";
            await using var reader = await command.ExecuteReaderAsync();
            // One value more than the gene columns is read: generation, selected last and checked
            // below as c[^1].
            while (await reader.ReadAsync())
                children.Add(Enumerable.Range(0, columns.Count + 1).Select(reader.GetInt32).ToArray());
        }
        Assert.Equal(fuses, children.Count);
        Assert.All(children, c => Assert.Equal(1, c[^1]));
        var misfits = new List<string>();
        for (var g = 0; g < odds.Count; g++)
        {
            // The chances are taken from the JSON answer, so this tests the numbers a player is
            // shown and not the breeder's internal ones.
            var chances = odds[g].GetProperty("outcomes").EnumerateArray().ToDictionary(o => o.Int("value"), o => o.GetProperty("chance").GetDouble());
            if (GeneFit.Misfit(odds[g].Str("gene"), chances, children.Select(c => c[g]).ToList()) is { } misfit)
                misfits.Add(misfit);
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_preview_refuses_what_the_fuse_refuses_with_the_same_reason(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var (user, other, a, _, c, offered, child1, child2) = await FamilyGarden.PlantAsync(server, Phone, "+8613800000092");
        // child2 is still a seed at this point. Feeding it makes it sprout, so the siblings case
        // meets the rule on shared parents and not the one on seeds.
        Assert.True((await server.FeedAsync(user, child2)).IsOk);
        var seed = await server.CopyRoseAsync(a);
        // With child2 sprouted another seed is needed, so a copy is set back to status 1 with no
        // feedings.
        await server.Database.ExecuteAsync($"UPDATE roses SET feeding_continues = 0, status = 1 WHERE id = {seed}");
        var expired = await server.CopyRoseAsync(a);
        await server.OfferAsync(expired, "+8613800000092");
        // Moves the sending back by 8 × 86,400,000 ms, one day past the 7 days a gift may wait.
        // Only this gift ages; the clock and the rests of the other roses stay as they are.
        await server.Database.ExecuteAsync($"UPDATE gifts SET sent_at = sent_at - {8L * 86_400_000} WHERE rose_id = {expired}");

        // A null refusal means that both calls must succeed; otherwise both must answer with
        // exactly this text.
        var cases = new (string Case, SignedIn Caller, int Parent1, int Parent2, string? Refusal)[]
        {
            ("the same rose twice", user, c, c, "Please choose two different roses to fuse."),
            ("no rose", user, 0, c, "Please choose a rose first."),
            ("another's rose", other, c, other.FirstRoseId(), "Both roses must be in your garden."),
            ("no such rose", user, c, 999, "Both roses must be in your garden."),
            ("a rose on offer", user, c, offered, "This rose is on its way to someone and cannot be fed or fused now."),
            ("a seed", user, c, seed, "A seed cannot be fused yet. Feed it first, so that it sprouts."),
            ("parent and child", user, child1, a, "A rose cannot be fused with its own parent or child."),
            ("a resting rose", user, a, c, $"Rose {a} is resting from its last fusing. It can be fused again in 3 days."),
            ("siblings", user, child1, child2, "Roses that share a parent cannot be fused."),
            // Last, as it fuses: a gift past its days is back in the giver's garden for the fuse and the preview alike.
            ("a rose whose gift went back", user, c, expired, null),
        };
        foreach (var (name, caller, p1, p2, refusal) in cases)
        {
            // The preview has to come first: in the case that succeeds, the fuse puts both parents
            // to rest, and a preview after it would be refused.
            var preview = await server.FusePreviewAsync(caller, p1, p2);
            var fuse = await server.FuseAsync(caller, p1, p2);
            Assert.True(refusal is null ? preview.IsOk && fuse.IsOk : preview.ErrMsg == refusal && fuse.ErrMsg == refusal,
                $"{name}: preview {preview}, fuse {fuse}");
        }
    }

    // Gives rose b a variant other than rose a's in every appearance gene the table or a range has more of.
    private static async Task MakeDifferAsync(ServerHarness server, int a, int b)
    {
        // Takes the first catalogued variant that differs from the current one. First throws if
        // the kind has no second variant, so the table must ship at least two of each kind asked
        // for here.
        int Other(GeneKind kind, long current)
        {
            var variants = Catalogue.Indexes(kind);
            return variants.First(v => v != current);
        }
        // Reads from rose a although the update goes to b. It waits for the query through Result,
        // so it can be called inside the interpolated SQL.
        long Gene(string column) => server.Database.ScalarAsync($"SELECT {column} FROM roses WHERE id = @a", ("@a", a)).Result;
        // Chosen once because petal_shape and stamen_shape must receive the same variant; the
        // stamen follows the petal.
        var petal = Other(GeneKind.PetalShape, Gene("petal_shape"));
        // The counts step round within their range: % 3 + 1 turns 1, 2, 3 into 2, 3, 1, and % 4 +
        // 1 does the same for 1 to 4. The result differs from a's count and stays valid.
        await server.Database.ExecuteAsync($"""
            UPDATE roses SET petal_shape = {petal}, stamen_shape = {petal}, stamen_color = {Other(GeneKind.StamenColor, Gene("stamen_color"))},
                petal_color = {Other(GeneKind.PetalColor, Gene("petal_color"))}, scape_shape = {Other(GeneKind.ScapeShape, Gene("scape_shape"))},
                leaf_shape = {Other(GeneKind.LeafShape, Gene("leaf_shape"))}, petal_count_inner = {Gene("petal_count_inner") % 3 + 1},
                petal_count_outer = {Gene("petal_count_outer") % 4 + 1}, petal_close = {Gene("petal_close") + 1}, leaf_color = {Gene("leaf_color") + 1}
            WHERE id = {b}
            """);
    }

    // Parent n takes the n-th variant of every kind, so two parents differ in every gene.
    private static RoseGenes Parent(int n)
    {
        // The index wraps round, so a kind with a single variant still works: 1 % 1 = 0 gives
        // parent 1 the same variant as parent 0.
        int Variant(GeneKind kind) => Catalogue.Indexes(kind)[n % Catalogue.Indexes(kind).Count];
        // StamenShape is drawn from the petal kind on purpose, to keep the stamen equal to the
        // petal. The plain numbers grow with n, so parents 0 and 1 differ, and the petal counts
        // start at 1, the lowest valid count.
        return new RoseGenes
        {
            PetalShape = Variant(GeneKind.PetalShape), StamenShape = Variant(GeneKind.PetalShape), StamenColor = Variant(GeneKind.StamenColor),
            PetalColor = Variant(GeneKind.PetalColor), ScapeShape = Variant(GeneKind.ScapeShape), LeafShape = Variant(GeneKind.LeafShape),
            PetalCountInner = 1 + n, PetalCountOuter = 1 + n, PetalClose = n, ScapeStyle = 2 + n, ScapeColor = 3 + n, LeafSize = 4 + n, LeafColor = 5 + n,
            HidenLove = 10 + n, LongLove = 20 + n, MissU = 30 + n, Romance = 40 + n, ForeverLove = 50 + n, GenerationLove = 1 + n, MissUPlus = 60 + n,
            SpecialDna = n, SpecialUnique = 7 * n, SpecialIsOpen = n, SpecialArg0 = n, SpecialArg1 = 2 * n, SpecialArg2 = 3 * n,
        };
    }
}
