using System.Collections.Generic;
using Velloria.Engine;

namespace Velloria.App.Roses;

/// <summary>
/// The growth table of roses (the setting <c>Models/Rose/Growth</c>): the stages a fed rose passes
/// through within its full model, by the days of feeding in a row. A streak of 0 is always the seed and
/// a streak of 100 or more always carries the full-bloom ornament; the stages here lie between, the
/// first from day 1.
/// </summary>
public sealed class RoseGrowth : Component
{
    /// <summary>Where the table is kept among the built-in resources.</summary>
    public const string Path = "Models/Rose/Growth";

    /// <summary>The stages in order of their first day.</summary>
    public List<GrowthStage> Stages = new();

    /// <summary>The stages when the table cannot be read: a bud from day 1, opening from day 7, open from day 30.</summary>
    internal static readonly GrowthStage[] Defaults =
    [
        new() { Name = "Bud", FromDay = 1, Growth = 1, BloomScale = 0.82f },
        new() { Name = "Opening", FromDay = 7, Growth = 2, BloomScale = 0.92f },
        new() { Name = "Full", FromDay = 30, Growth = 3, BloomScale = 1f },
    ];

    /// <summary>
    /// The position in <paramref name="stages"/> of the stage of a rose fed <paramref name="streak"/> days in
    /// a row: the last stage whose first day it has reached (the first stage for any streak below it).
    /// </summary>
    public static int IndexFor(IReadOnlyList<GrowthStage> stages, int streak)
    {
        var found = 0;
        for (var i = 0; i < stages.Count; i++)
            if (streak >= stages[i].FromDay) found = i;
        return found;
    }
}
