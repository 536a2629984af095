namespace Velloria.Server.Rules;

/// <summary>What the fusing rule decided; when a parent is resting, which one and until when (Unix ms).</summary>
internal readonly record struct FuseDecision(FuseCheck Check, int RestingRoseId = 0, long RestingUntil = 0);
