namespace Velloria.Server.Storage;

/// <summary>
/// The server's storage. Each operation is one transaction whose conditions are part of its
/// statements, so concurrent requests (also from several server instances) cannot break a rule.
/// Times are Unix milliseconds.
/// </summary>
internal partial interface IVelloriaStore
{
    /// <summary>Brings the schema up to date; safe when several instances start at once.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Keeps <paramref name="code"/> as the phone's only code unless its current code was issued
    /// after <paramref name="resendAllowedFrom"/>.
    /// </summary>
    Task<CodeIssue> IssueCodeAsync(NewCode code, long resendAllowedFrom, CancellationToken cancellationToken);

    /// <summary>Deletes the phone's code if it is still the one with <paramref name="salt"/>.</summary>
    Task DiscardCodeAsync(string phone, string salt, CancellationToken cancellationToken);

    Task<StoredCode?> FindCodeAsync(string phone, CancellationToken cancellationToken);

    /// <summary>
    /// Uses the code once (a wrong one counts a try); if it is accepted, creates the account on
    /// first sign-in and keeps the device credential and the session.
    /// </summary>
    Task<CodeActivation> ActivateWithCodeAsync(CodeAttempt attempt, NewAccount account, NewSignIn signIn, CancellationToken cancellationToken);

    /// <summary>
    /// Checks a device credential of the phone's account and rotates it to the new one of
    /// <paramref name="signIn"/> (the presented one stays valid until the new one is used);
    /// keeps the session. Null when the credential is not the account's.
    /// </summary>
    Task<long?> ActivateWithCredentialAsync(string phone, string presentedCredentialHash, NewSignIn signIn, CancellationToken cancellationToken);

    Task<SessionInfo?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken);

    /// <summary>Counts a game sign-in and reads the whole account; null when the account is gone.</summary>
    Task<AccountSnapshot?> SignInToGameAsync(long accountId, long now, CancellationToken cancellationToken);
}
