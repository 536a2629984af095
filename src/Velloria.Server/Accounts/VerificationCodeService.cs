using Velloria.Server.Security;
using Velloria.Server.Sms;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Sends verification codes: six random digits, of which only a salted HMAC is kept, valid for
/// five minutes, at most one new code per phone a minute.
/// </summary>
internal sealed class VerificationCodeService(
    IVelloriaStore store, IClock clock, SecretGenerator secrets, CodeHasher hasher, ISmsGateway sms, ILogger<VerificationCodeService> log)
{
    public async Task<Outcome<bool>> SendAsync(string? phone, CancellationToken cancellationToken)
    {
        if (FieldRules.CheckPhone(phone) is { } problem)
            return Outcome<bool>.Refused(problem);

        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var code = secrets.NewCode();
        var salt = secrets.NewSalt();
        var issue = await store.IssueCodeAsync(
            new NewCode(phone!, salt, hasher.Hash(salt, phone!, code), now, now + (long)SignInPolicy.CodeLifetime.TotalMilliseconds),
            now - (long)SignInPolicy.ResendInterval.TotalMilliseconds,
            cancellationToken);
        if (!issue.Issued)
        {
            var waitMs = issue.CurrentIssuedAt + (long)SignInPolicy.ResendInterval.TotalMilliseconds - now;
            return Outcome<bool>.Refused(UserMessages.WaitBeforeResend((int)Math.Max(1, (waitMs + 999) / 1000)));
        }

        try
        {
            await sms.SendAsync(phone!, UserMessages.CodeText(code), cancellationToken);
        }
        catch (Exception e) when (e is SmsDeliveryException or OperationCanceledException)
        {
            // Nobody received this code, so it must not hold back the next request.
            log.LogWarning("Text message to {Phone} not sent: {Reason}", phone, e.Message);
            await store.DiscardCodeAsync(phone!, salt, CancellationToken.None);
            if (e is OperationCanceledException)
                throw;
            return Outcome<bool>.Refused(UserMessages.SmsFailed);
        }
        return Outcome<bool>.Ok(true);
    }
}
