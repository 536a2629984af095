namespace Velloria.LoadBench;

/// <summary>The user's reads and writes in one phase, and the flood that ran beside them (null: none).</summary>
internal sealed record PhaseResult(string Name, LatencySummary Read, LatencySummary Write, FloodResult? Flood);
