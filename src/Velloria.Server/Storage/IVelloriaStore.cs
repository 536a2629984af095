namespace Velloria.Server.Storage;

/// <summary>
/// The whole store, one per server: each area of the server is handed only the part it uses
/// (<see cref="ISignInStore"/>, <see cref="IRoseStore"/>, <see cref="IGiftStore"/>,
/// <see cref="IExchangeCodeStore"/>, <see cref="IOperatorReads"/>, <see cref="IStoreMaintenance"/>, <see cref="IStoreProbes"/>, <see cref="ILedgerStore"/>, <see cref="INoticeStore"/>).
/// Each operation is one transaction whose rule is applied to the rows it locked, so concurrent
/// requests (also from several server instances) cannot break a rule. Times are Unix milliseconds.
/// </summary>
internal interface IVelloriaStore : ISignInStore, IRoseStore, IGiftStore, IExchangeCodeStore, IOperatorReads, IStoreMaintenance, IStoreProbes, ILedgerStore, INoticeStore
{
}
