namespace Velloria.Server.Storage;

/// <summary>A stored code as operators see it: everything but its hash.</summary>
internal sealed record ExchangeCodeRow(int Id, string Label, int WaterNum, int Balance, int Seeds, int MaxUses, int PerAccount, int UsedCount, long? ExpiresAt, long CreatedAt);
