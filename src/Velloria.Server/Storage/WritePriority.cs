namespace Velloria.Server.Storage;

/// <summary>
/// Which write transactions go first when several wait for the database's one writer. Work outside
/// any request (migrations, operator commands) has the default, the first place.
/// </summary>
internal enum WritePriority
{
    /// <summary>Signed-in users' requests and everything that is not anonymous.</summary>
    SignedIn = 0,

    /// <summary>The anonymous account requests (codes, activation): they wait behind signed-in work.</summary>
    Anonymous = 1,
}
