namespace Velloria.App.Net;

/// <summary>One value a gene of a fused rose may have (an index), and its chance from 0 to 1.</summary>
public sealed class GeneOutcomeData
{
    public int value;
    public double chance;
}
