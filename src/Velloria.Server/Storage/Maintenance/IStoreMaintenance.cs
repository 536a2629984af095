namespace Velloria.Server.Storage;

/// <summary>The schema and the clean-up of what is past keeping.</summary>
internal interface IStoreMaintenance
{
    /// <summary>Brings the schema up to date; safe when several instances start at once.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>Deletes what is past keeping: dead codes, spent budgets, ended sessions and failure windows.</summary>
    Task<SweepResult> SweepAsync(SweepCutoffs cutoffs, CancellationToken cancellationToken);

    /// <summary>
    /// Writes the game sign-ins counted in memory now, rather than a moment later; true when there was
    /// nothing to write or it was written.
    /// </summary>
    Task<bool> WriteSignInCountsAsync();
}
