using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>What the fusing rule decides on two roses as they stand now, and the two roses (null where there is none).</summary>
internal sealed record FusePreviewOutcome(FuseDecision Decision, RoseRow? First, RoseRow? Second);
