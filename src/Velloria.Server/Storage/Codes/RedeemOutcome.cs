using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// The result of a redemption: the account and what was granted when redeemed; for
/// <see cref="RedeemCheck.TooManyFailures"/>, how long until codes are looked at again.
/// </summary>
internal sealed record RedeemOutcome(RedeemCheck Check, AccountSnapshot? Account = null, ExchangeGrant? Grant = null, long RetryAfterMs = 0);
