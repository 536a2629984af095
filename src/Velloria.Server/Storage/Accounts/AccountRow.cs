namespace Velloria.Server.Storage;

/// <summary>An account with its wallet.</summary>
internal sealed record AccountRow(
    long Id,
    string Phone,
    string Name,
    string Country,
    int WaterNum,
    int LoginCount,
    long? LastLoginAt,
    string WalletAddress,
    int WalletBalance);
