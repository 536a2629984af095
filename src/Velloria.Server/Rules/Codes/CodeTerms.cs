namespace Velloria.Server.Rules;

/// <summary>What a stored exchange code grants per redemption, and how often one account may redeem it.</summary>
internal sealed record CodeTerms(int Id, int WaterNum, int Balance, int Seeds, int PerAccount);
