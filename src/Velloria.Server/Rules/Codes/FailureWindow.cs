namespace Velloria.Server.Rules;

/// <summary>An account's window of wrong exchange codes: when it started (Unix ms) and how many wrong codes it holds.</summary>
internal sealed record FailureWindow(long StartedAt, int Failures);
