using Velloria.Server.Rules;

namespace Velloria.Server.Roses;

/// <summary>
/// The refusals of fusing, shared by the fuse and its preview so both say the same: the checks of the
/// request itself, and the text of each refusal of <see cref="FuseRule"/>.
/// </summary>
internal static class FuseRefusal
{
    /// <summary>The refusal of a pair that names no rose or one rose twice; null for a pair the rule may judge.</summary>
    public static string? OfRequest(int parent1, int parent2)
    {
        if (parent1 <= 0 || parent2 <= 0)
            return RoseRefusals.NoRoseChosen;
        return parent1 == parent2 ? RoseRefusals.SameRose : null;
    }

    /// <summary>The refusal of what <see cref="FuseRule.Decide"/> found at <paramref name="now"/>; null when it may fuse.</summary>
    public static string? Of(FuseDecision decision, long now) => decision.Check switch
    {
        FuseCheck.Fused => null,
        FuseCheck.OnOffer => RoseRefusals.OnOffer,
        FuseCheck.Seed => RoseRefusals.Seed,
        FuseCheck.ParentAndChild => RoseRefusals.ParentAndChild,
        FuseCheck.Siblings => RoseRefusals.Siblings,
        FuseCheck.Resting => RoseRefusals.Resting(decision.RestingRoseId, decision.RestingUntil - now),
        _ => RoseRefusals.NotBothYours,
    };
}
