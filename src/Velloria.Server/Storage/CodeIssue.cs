namespace Velloria.Server.Storage;

/// <summary>Whether a new code was kept, and when the phone's current code was issued.</summary>
internal sealed record CodeIssue(bool Issued, long CurrentIssuedAt);
