using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>Everything a first sign-in creates: the account, its wallet and its starter rose.</summary>
internal sealed record NewAccount(
    string Phone,
    string Name,
    string Country,
    int WaterNum,
    string WalletAddress,
    int Balance,
    RoseGenes StarterRose,
    int MatingCooldownMs,
    long CreatedAt);
