/*
 * Keeps the fixed refusal sentences as constants and builds at call time the two that carry a
 * wait, both through WaitText so that waits are worded alike.
 */
using System.Globalization;

namespace Velloria.Server.Roses;

/// <summary>The refusals of feeding, fusing and reading roses, as users read them in the app's message box.</summary>
internal static class RoseRefusals
{
    public const string NoRoseChosen = "Please choose a rose first.";
    public const string NotYourRose = "This rose is not in your garden.";
    public const string NotVisible = "This rose is neither in your garden nor on its way to you.";
    public const string OnOffer = "This rose is on its way to someone and cannot be fed or fused now.";
    public const string NoWater = "You have no water left to feed your rose.";
    public const string AddressTooLong = "The location of the feeding is too long.";
    public const string SameRose = "Please choose two different roses to fuse.";
    public const string NotBothYours = "Both roses must be in your garden.";
    /// <summary>
    /// FuseRule counts a rose as a seed by its status or by a streak of 0; a first feeding takes
    /// that streak from 0 to 1.
    /// </summary>
    public const string Seed = "A seed cannot be fused yet. Feed it first, so that it sprouts.";
    public const string ParentAndChild = "A rose cannot be fused with its own parent or child.";
    public const string Siblings = "Roses that share a parent cannot be fused.";

    /// <summary>
    /// Takes the time left, not a moment: FeedDecision.NextFeedingAt is Unix milliseconds, so now
    /// must be subtracted from it first.
    /// </summary>
    public static string FedRecently(long waitMs) =>
        $"This rose has already been fed today. It can be fed again in {WaitText(waitMs)}.";

    /// <summary>
    /// The invariant culture governs how the number roseId is written; the wait is already text
    /// when inserted.
    /// </summary>
    public static string Resting(int roseId, long waitMs) =>
        string.Create(CultureInfo.InvariantCulture, $"Rose {roseId} is resting from its last fusing. It can be fused again in {WaitText(waitMs)}.");

    /// <summary>A wait as users read it: see <see cref="Time.WaitText.Format"/>.</summary>
    public static string WaitText(long waitMs) => Time.WaitText.Format(waitMs);
}
