using Velloria.Server.Protocol;
using Velloria.Server.Security;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Checks a request's phone and session token. An expired token, and one that a newer sign-in of
/// the same device replaced, are refused with exactly "Token Expired", which makes the app renew its
/// sign-in; any other failure asks the user to sign in again.
/// </summary>
internal sealed class SessionGate(ISignInStore store, IClock clock, PhoneIdentity phones)
{
    public async Task<Outcome<SessionInfo>> CheckAsync(string? phone, string? token, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(phone))
            return Outcome<SessionInfo>.Refused(UserMessages.SignInAgain);
        var session = await store.FindSessionAsync(SecretHasher.Hash(token), cancellationToken);
        // The app sends the number as it was typed; most requests spell it as stored already.
        if (session is null || (session.Phone != phone && phones.Normalize(phone) != session.Phone))
            return Outcome<SessionInfo>.Refused(UserMessages.SignInAgain);
        if (session.Replaced || clock.UtcNow.ToUnixTimeMilliseconds() >= session.ExpiresAt)
            return Outcome<SessionInfo>.Refused(ResultTexts.TokenExpired);
        return Outcome<SessionInfo>.Ok(session);
    }
}
