namespace Velloria.Server.Codes;

/// <summary>
/// What an operator asks a new code to be: what one redemption grants (feeding stock, wallet
/// thousandths, seed roses), how many redemptions it has in all and per account, until when, a
/// note, and optionally the code's own text (else one is made).
/// </summary>
internal sealed record CodeOrder(
    int WaterNum = 0,
    int Balance = 0,
    int Seeds = 0,
    int MaxUses = 1,
    int PerAccount = 1,
    DateTimeOffset? ExpiresAt = null,
    string Label = "",
    string? Code = null);
