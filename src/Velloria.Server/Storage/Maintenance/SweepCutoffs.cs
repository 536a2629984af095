namespace Velloria.Server.Storage;

/// <summary>
/// What a sweep deletes, as Unix-millisecond times: codes that expired before <see cref="CodesExpiredBefore"/>,
/// budget spends before <see cref="SpendsBefore"/>, sessions that expired before <see cref="SessionsExpiredBefore"/>,
/// and windows of wrong exchange codes that started before <see cref="ExchangeWindowsStartedBefore"/>.
/// </summary>
internal sealed record SweepCutoffs(long CodesExpiredBefore, long SpendsBefore, long SessionsExpiredBefore, long ExchangeWindowsStartedBefore);
