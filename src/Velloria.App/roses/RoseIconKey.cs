using System.Globalization;
using Velloria.App.Net;

namespace Velloria.App.Roses;

/// <summary>
/// What a rose's icon depends on: its genes (shape, colour and count of each part) and its stage of growth (-1: a seed,
/// never fed). Two roses with the same key look the same in a list, so they share one picture.
/// </summary>
public readonly record struct RoseIconKey(int PetalShape, int StamenShape, int PetalColor, int StemShape, int LeafShape,
    int PetalsInner, int PetalsOuter, int PetalClose, int Stage)
{
    /// <summary>The key of <paramref name="rose"/> as the rose module builds it: <paramref name="stage"/> from its feeding streak.</summary>
    public static RoseIconKey Of(RoseData rose, int stage) => new(rose.petalShape, rose.stamenShape, rose.petalColor, rose.scapeShape,
        rose.leafShape, rose.petalCountInner, rose.petalCountOuter, rose.petalClose, stage);

    /// <summary>The picture's file name in the icon folder: made of the key's numbers only.</summary>
    public string FileName => string.Create(CultureInfo.InvariantCulture,
        $"p{PetalShape}-s{StamenShape}-c{PetalColor}-t{StemShape}-l{LeafShape}-i{PetalsInner}-o{PetalsOuter}-x{PetalClose}-g{Stage}.png");
}
