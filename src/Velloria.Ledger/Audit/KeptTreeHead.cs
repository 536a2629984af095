namespace Velloria.Ledger;

/// <summary>A signed tree head as the log keeps it, by its number.</summary>
public sealed record KeptTreeHead(long Id, SignedTreeHead Signed);
