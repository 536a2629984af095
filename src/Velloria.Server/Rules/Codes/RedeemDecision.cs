namespace Velloria.Server.Rules;

/// <summary>What the redemption rule decided, and the account's window of wrong codes after it.</summary>
internal readonly record struct RedeemDecision(RedeemCheck Check, FailureWindow Failures, long RetryAfterMs = 0);
