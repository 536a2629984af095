using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// The result of a fusing: when fused, the account after it and the new rose's id; when a parent
/// is resting, which one and when it may be fused again (Unix ms).
/// </summary>
internal sealed record FuseOutcome(FuseCheck Check, AccountSnapshot? Account = null, int NewRoseId = 0, int RestingRoseId = 0, long RestingUntil = 0);
