/*
 * Carries a rose's genes between the RoseGenes object and a flat run of 26 integers, where
 * position alone says which gene a number is. Names, Values and FromValues must therefore list the
 * genes in the same order, and a gene added or moved in one has to change in the others. A
 * mismatch raises no error, since every value is an int; it puts one gene's number under another's
 * name.
 */
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>The gene columns of the roses table, in one order for writing and reading.</summary>
internal static class RoseGeneColumns
{
    public static IReadOnlyList<string> Names { get; } =
    [
        "stamen_shape", "stamen_color", "petal_shape", "petal_count_inner", "petal_count_outer", "petal_close",
        "petal_color", "scape_shape", "scape_style", "scape_color", "leaf_size", "leaf_color", "leaf_shape",
        "hiden_love", "long_love", "miss_u", "romance", "forever_love", "generation_love", "miss_u_plus",
        "special_dna", "special_unique", "special_is_open", "special_arg0", "special_arg1", "special_arg2",
    ];

    public static int[] Values(RoseGenes g) =>
    [
        g.StamenShape, g.StamenColor, g.PetalShape, g.PetalCountInner, g.PetalCountOuter, g.PetalClose,
        g.PetalColor, g.ScapeShape, g.ScapeStyle, g.ScapeColor, g.LeafSize, g.LeafColor, g.LeafShape,
        g.HidenLove, g.LongLove, g.MissU, g.Romance, g.ForeverLove, g.GenerationLove, g.MissUPlus,
        g.SpecialDna, g.SpecialUnique, g.SpecialIsOpen, g.SpecialArg0, g.SpecialArg1, g.SpecialArg2,
    ];

    /// <summary>
    /// Needs at least 26 values, indexes 0 to 25; a shorter list throws, and further elements are
    /// ignored.
    /// </summary>
    public static RoseGenes FromValues(IReadOnlyList<int> v) => new()
    {
        StamenShape = v[0], StamenColor = v[1], PetalShape = v[2], PetalCountInner = v[3], PetalCountOuter = v[4], PetalClose = v[5],
        PetalColor = v[6], ScapeShape = v[7], ScapeStyle = v[8], ScapeColor = v[9], LeafSize = v[10], LeafColor = v[11], LeafShape = v[12],
        HidenLove = v[13], LongLove = v[14], MissU = v[15], Romance = v[16], ForeverLove = v[17], GenerationLove = v[18], MissUPlus = v[19],
        SpecialDna = v[20], SpecialUnique = v[21], SpecialIsOpen = v[22], SpecialArg0 = v[23], SpecialArg1 = v[24], SpecialArg2 = v[25],
    };
}
