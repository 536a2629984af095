namespace Velloria.Server.Accounts;

/// <summary>What a new account starts with: its feeding stock and its balance in thousandths.</summary>
internal sealed record NewAccountSettings(int StartingWaterNum, int StartingBalance);
