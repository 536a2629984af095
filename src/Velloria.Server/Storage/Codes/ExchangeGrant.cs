namespace Velloria.Server.Storage;

/// <summary>What one redemption added: feeding stock, wallet thousandths and new seed roses.</summary>
internal sealed record ExchangeGrant(int WaterNum, int Balance, IReadOnlyList<int> SeedIds);
