namespace Velloria.Server.Storage;

/// <summary>A code an operator makes: its hash, a note for operators and what it grants how often.</summary>
internal sealed record NewExchangeCode(string CodeHash, string Label, int WaterNum, int Balance, int Seeds, int MaxUses, int PerAccount, long? ExpiresAt, long CreatedAt);
