using System;

namespace Velloria.App.Roses;

/// <summary>
/// One stage a fed rose grows through, from a number of days of feeding in a row on (a row of the
/// growth table, <see cref="RoseGrowth"/>).
/// </summary>
public sealed class GrowthStage
{
    /// <summary>What the stage is called (for people: the docs, the logs, the gallery).</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The first feeding streak (days in a row) of the stage.</summary>
    public int FromDay { get; set; }

    /// <summary>
    /// The value the petal models' animators get in their "Growth" parameter: their tables turn it into
    /// how far the bloom is open (a bud, opening, open).
    /// </summary>
    public int Growth { get; set; }

    /// <summary>Size of the bloom against the full-grown one.</summary>
    public float BloomScale { get; set; } = 1f;
}
