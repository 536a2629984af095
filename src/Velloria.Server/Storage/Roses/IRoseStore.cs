using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>Feeding, fusing and reading roses.</summary>
internal interface IRoseStore
{
    /// <summary>
    /// Feeds a rose of the account: takes one from the stock, sets the last feeding and the streak,
    /// sprouts a seed, and records the feeding; all or nothing.
    /// </summary>
    Task<FeedOutcome> FeedRoseAsync(NewFeeding feeding, CancellationToken cancellationToken);

    /// <summary>
    /// The newest <paramref name="limit"/> feedings of a rose that the account owns or that waits
    /// for it as a gift to <paramref name="phone"/>, newest first; null when the rose is neither.
    /// </summary>
    Task<IReadOnlyList<FeedingRow>?> ReadFeedingsAsync(long accountId, string phone, int roseId, int limit, CancellationToken cancellationToken);

    /// <summary>A rose that the account owns or that waits for it as a gift to <paramref name="phone"/>; null otherwise.</summary>
    Task<RoseRow?> FindVisibleRoseAsync(long accountId, string phone, int roseId, CancellationToken cancellationToken);

    /// <summary>
    /// Fuses two roses of the account into a new seed: both parents rest for their next rung of
    /// the cool-down ladder, the child and its history row are created; all or nothing.
    /// </summary>
    Task<FuseOutcome> FuseRosesAsync(NewFusing fusing, CancellationToken cancellationToken);

    /// <summary>
    /// What <see cref="FuseRule"/> decides on two roses of the account as they stand at <paramref name="now"/>, with
    /// the roses; reads only, so a fuse may still decide otherwise a moment later.
    /// </summary>
    Task<FusePreviewOutcome> PreviewFuseAsync(long accountId, int parent1, int parent2, long now, CancellationToken cancellationToken);

    /// <summary>
    /// The family tree of a rose the account may look at (as for one rose): the rose, up to <paramref name="depth"/>
    /// generations of ancestors and at most <paramref name="maxChildren"/> children, shown as <see cref="LineagePolicy"/>
    /// says; null when the account may not look at the rose.
    /// </summary>
    Task<RoseLineage?> ReadLineageAsync(long accountId, string phone, int roseId, int depth, int maxChildren, CancellationToken cancellationToken);

    /// <summary>
    /// Names a rose of the account's garden (<see cref="NamingRule"/> on the rose it locked); the account
    /// as it stands after it when named.
    /// </summary>
    Task<NamingOutcome> NameRoseAsync(long accountId, int roseId, string name, long now, CancellationToken cancellationToken);

    /// <summary>Gives the account its new nickname; the account after it, or null when there is no such account.</summary>
    Task<AccountSnapshot?> RenameAccountAsync(long accountId, string name, CancellationToken cancellationToken);
}
