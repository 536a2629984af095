using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// One try at redeeming a code by its hash. <paramref name="BreedSeed"/> makes the genes of each
/// seed rose the code grants.
/// </summary>
internal sealed record CodeRedemption(long AccountId, string CodeHash, long Now, FailureBudget Budget, Func<RoseGenes> BreedSeed, int MatingCooldownMs);
