namespace Velloria.Server.Rules;

/// <summary>A stored exchange code as its redemption rule sees it: what it grants and how much of it is left.</summary>
internal sealed record ExchangeCodeState(CodeTerms Terms, int MaxUses, int UsedCount, long? ExpiresAt);
