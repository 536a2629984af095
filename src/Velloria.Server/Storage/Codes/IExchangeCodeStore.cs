namespace Velloria.Server.Storage;

/// <summary>Exchange codes: redeeming, making and listing them.</summary>
internal interface IExchangeCodeStore
{
    /// <summary>Redeems the code with the hash once for the account, within the code's and the account's limits.</summary>
    Task<RedeemOutcome> RedeemCodeAsync(CodeRedemption redemption, CancellationToken cancellationToken);

    /// <summary>Keeps a new exchange code; null when a code with the same hash exists.</summary>
    Task<int?> AddExchangeCodeAsync(NewExchangeCode code, CancellationToken cancellationToken);

    Task<IReadOnlyList<ExchangeCodeRow>> ListExchangeCodesAsync(CancellationToken cancellationToken);
}
