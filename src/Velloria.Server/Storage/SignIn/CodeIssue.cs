namespace Velloria.Server.Storage;

/// <summary>Whether a new code was kept; if not, when the budgets allow the next request (Unix milliseconds).</summary>
internal sealed record CodeIssue(bool Issued, long RetryAt);
