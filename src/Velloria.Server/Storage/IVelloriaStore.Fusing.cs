namespace Velloria.Server.Storage;

internal partial interface IVelloriaStore
{
    /// <summary>
    /// Fuses two roses of the account into a new seed: both parents rest for their next rung of
    /// the cool-down ladder, the child and its history row are created; all or nothing.
    /// </summary>
    Task<FuseOutcome> FuseRosesAsync(NewFusing fusing, CancellationToken cancellationToken);
}
