namespace Velloria.Server.Storage;

/// <summary>An account's notices: the events of the rose history that concern it (<see cref="Rules.NoticeRule"/>).</summary>
internal interface INoticeStore
{
    /// <summary>
    /// The newest <paramref name="limit"/> notices of <paramref name="accountId"/> whose id is below
    /// <paramref name="before"/>, newest first, and whether older ones remain; it only reads.
    /// </summary>
    Task<NoticePage> ListNoticesAsync(long accountId, long before, int limit, CancellationToken cancellationToken);
}
