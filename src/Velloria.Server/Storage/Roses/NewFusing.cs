using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// A fusing to make: the account, its two roses, when (Unix ms), and how the child's genes follow
/// from the parents' (called once, inside the transaction, with the first and second parent's genes).
/// </summary>
internal sealed record NewFusing(long AccountId, int Parent1, int Parent2, long Now, Func<RoseGenes, RoseGenes, RoseGenes> Breed);
