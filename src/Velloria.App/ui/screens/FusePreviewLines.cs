using System;
using System.Collections.Generic;
using System.Globalization;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The lines of a fuse preview: per appearance gene, its name and what the child may take: each parent's variant
/// (by its name in the gene table, or its number) with its chance from that parent, "certain" when the parents agree,
/// and the chance of a mutation where there is one.
/// </summary>
public static class FusePreviewLines
{
    /// <summary>The genes shown, in this order, and the gene-table base of those the table names (0: none).</summary>
    public static readonly (string Gene, int TableBase)[] Genes =
    [
        ("petalShape", Gene.petalShape), ("petalColor", Gene.petalColor), ("stamenColor", Gene.stamenColor),
        ("petalCountInner", 0), ("petalCountOuter", 0), ("scapeShape", Gene.scapeShape), ("leafShape", Gene.leafShape),
        ("petalClose", 0), ("scapeStyle", 0), ("scapeColor", 0), ("leafSize", 0), ("leafColor", 0),
    ];

    /// <summary>(name, odds) per gene of <paramref name="odds"/> that this preview shows, in the order of <see cref="Genes"/>.</summary>
    public static List<(string Name, string Odds)> Of(IReadOnlyList<GeneOddsData> odds)
    {
        var lines = new List<(string, string)>();
        for (var i = 0; i < Genes.Length; i++)
        {
            var (gene, tableBase) = Genes[i];
            var found = FindGene(odds, gene);
            if (found is null) continue;
            lines.Add((BreedTexts.Text(BreedTexts.FirstGeneName + i), OddsText(found, tableBase, gene.StartsWith("petalCount", StringComparison.Ordinal))));
        }
        return lines;
    }

    /// <summary>A chance as people read it: "50%", "5%", "2.5%", "<1%" (never rounded to 0 or 100 when it is neither).</summary>
    public static string Percent(double chance)
    {
        if (chance <= 0) return "0%";
        if (chance >= 1) return "100%";
        var percent = chance * 100;
        if (percent < 1) return "<1%";
        if (percent > 99) return ">99%";
        var rounded = Math.Round(percent, percent < 10 ? 1 : 0, MidpointRounding.AwayFromZero);
        return rounded.ToString("0.#", CultureInfo.InvariantCulture) + "%";
    }

    private static string OddsText(GeneOddsData odds, int tableBase, bool isCount)
    {
        var first = VariantName(odds.parent1, tableBase, isCount);
        var text = odds.parent1 == odds.parent2
            ? BreedTexts.Format(BreedTexts.Certain, first)
            : BreedTexts.Format(BreedTexts.EitherParent, first, Percent(odds.parent1Share), VariantName(odds.parent2, tableBase, isCount), Percent(odds.parent2Share));
        return odds.mutationChance > 0 ? BreedTexts.Format(BreedTexts.Mutation, text, Percent(odds.mutationChance)) : text;
    }

    // A variant by its gene-table name, a layer count by its number, anything else as "Variant n".
    private static string VariantName(int index, int tableBase, bool isCount)
    {
        if (isCount) return index.ToString(CultureInfo.InvariantCulture);
        if (tableBase != 0 && TableManager.Instance.Select<FlowerGENE>(tableBase + index)?.Name is { Length: > 0 } name) return name;
        return BreedTexts.Format(BreedTexts.Variant, index);
    }

    private static GeneOddsData? FindGene(IReadOnlyList<GeneOddsData> odds, string gene)
    {
        foreach (var g in odds)
            if (g is not null && g.gene == gene) return g;
        return null;
    }
}
