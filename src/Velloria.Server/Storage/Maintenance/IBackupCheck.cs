using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// A check that a copy of the database is fit to be kept (after <c>backup</c>) or put back (before
/// <c>restore</c>). Every check registered as an <see cref="IBackupCheck"/> runs on every copy, in
/// order; a later part of the server (the ledger's verification) adds its own the same way.
/// </summary>
internal interface IBackupCheck
{
    /// <summary>What it checks, for the command's report, e.g. "integrity".</summary>
    string Name { get; }

    /// <summary>Checks the copy open on <paramref name="copy"/>; returns what is wrong, or null when it passes.</summary>
    Task<string?> CheckAsync(DbConnection copy, CancellationToken cancellationToken);
}
