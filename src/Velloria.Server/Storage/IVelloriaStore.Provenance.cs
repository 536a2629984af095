namespace Velloria.Server.Storage;

internal partial interface IVelloriaStore
{
    /// <summary>A rose with its history of creation and owners; null when there is no such rose.</summary>
    Task<RoseHistory?> ReadRoseHistoryAsync(int roseId, CancellationToken cancellationToken);
}
