namespace Velloria.Server.Roses;

/// <summary>One value a gene of a fused rose may have, and its chance.</summary>
internal readonly record struct GeneOutcome(int Value, double Chance);
