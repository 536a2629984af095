using Velloria.Server.Rules;


namespace Velloria.Server.Storage;

/// <summary>Sign-in: codes and their budgets, activations, sessions, signing out, the game sign-in. Each operation is one transaction.</summary>
internal interface ISignInStore
{
    /// <summary>
    /// Keeps the code as the device's only code for the number, if the budgets allow one more code
    /// request (spending them); replaces the device's earlier code, never another device's.
    /// </summary>
    Task<CodeIssue> IssueCodeAsync(CodeRequest request, SignInBudgets budgets, CancellationToken cancellationToken);

    /// <summary>Deletes the code if it is still the one of the request, and gives back what the request spent (its text message was not sent).</summary>
    Task DiscardCodeAsync(CodeRequest request, SignInBudgets budgets, CancellationToken cancellationToken);

    /// <summary>
    /// Judges the typed code against the code the device asked for (<see cref="CodeRule"/>),
    /// spending the budgets of wrong tries; if it is accepted, uses the code, creates the account on
    /// first sign-in and keeps the device credential and the device's session.
    /// </summary>
    Task<CodeActivation> ActivateWithCodeAsync(CodeAttempt attempt, SignInBudgets budgets, NewAccount account, NewSignIn signIn, CancellationToken cancellationToken);

    /// <summary>
    /// Checks a credential of the phone's account issued to the device of <paramref name="signIn"/>
    /// and rotates it to the new one (the presented one stays valid until the new one is used); keeps
    /// the device's session. Null when the credential is not the device's.
    /// </summary>
    Task<long?> ActivateWithCredentialAsync(string phone, string presentedCredentialHash, NewSignIn signIn, CancellationToken cancellationToken);

    /// <summary>The session of a token: the device's current one, or the one its latest sign-in replaced.</summary>
    Task<SessionInfo?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken);

    /// <summary>
    /// Revokes the device's credential and ends its session, when the credential or a token of that
    /// device proves the request; false when neither does (nothing changes).
    /// </summary>
    Task<bool> SignOutAsync(string phone, string deviceId, string? credentialHash, string? tokenHash, long now, CancellationToken cancellationToken);

    /// <summary>Counts a game sign-in and reads the whole account; null when the account is gone.</summary>
    Task<AccountSnapshot?> SignInToGameAsync(long accountId, long now, CancellationToken cancellationToken);
}
