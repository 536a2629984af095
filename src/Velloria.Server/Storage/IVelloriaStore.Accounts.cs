namespace Velloria.Server.Storage;

internal partial interface IVelloriaStore
{
    /// <summary>
    /// An account as operators see it, by phone number; null when there is none. Like every read of
    /// an account, it first sends back the gifts past their time.
    /// </summary>
    Task<AccountReport?> ReadAccountReportAsync(string phone, CancellationToken cancellationToken);
}
