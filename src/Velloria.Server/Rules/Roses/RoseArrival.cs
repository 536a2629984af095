namespace Velloria.Server.Rules;

/// <summary>How a rose came to its owner: made as a starter, fused, given as a gift, or from an exchange code.</summary>
internal enum RoseArrival
{
    Starter,
    Fused,
    Gift,
    Code,
}
