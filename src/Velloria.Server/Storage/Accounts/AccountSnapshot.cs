using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>A whole account, read in one transaction: the roses in its garden and the gifts waiting for it.</summary>
internal sealed record AccountSnapshot(AccountRow Account, IReadOnlyList<RoseRow> Roses, IReadOnlyList<GiftRow> Gifts);
