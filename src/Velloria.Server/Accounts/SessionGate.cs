using Velloria.Server.Protocol;
using Velloria.Server.Security;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Checks a request's phone and session token. An expired token is refused with exactly
/// "Token Expired", which makes the app renew its sign-in; any other failure asks the user to
/// sign in again.
/// </summary>
internal sealed class SessionGate(IVelloriaStore store, IClock clock)
{
    public async Task<Outcome<SessionInfo>> CheckAsync(string? phone, string? token, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(phone))
            return Outcome<SessionInfo>.Refused(UserMessages.SignInAgain);
        var session = await store.FindSessionAsync(SecretHasher.Hash(token), cancellationToken);
        if (session is null || session.Phone != phone)
            return Outcome<SessionInfo>.Refused(UserMessages.SignInAgain);
        if (clock.UtcNow.ToUnixTimeMilliseconds() >= session.ExpiresAt)
            return Outcome<SessionInfo>.Refused(ResultTexts.TokenExpired);
        return Outcome<SessionInfo>.Ok(session);
    }
}
