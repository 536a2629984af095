namespace Velloria.Server.Ledger;

/// <summary>When tree heads are signed: every <paramref name="Interval"/> (zero: never), and <paramref name="AfterWrites"/> after writes grew the ledger.</summary>
internal sealed record TreeHeadSchedule(TimeSpan Interval, TimeSpan AfterWrites);
