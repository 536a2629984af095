using Velloria.Server.Rules;
using Velloria.Server.Security;
using Velloria.Server.Sms;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Sends verification codes: six random digits, of which only a salted HMAC is kept, valid for
/// five minutes, bound to the device that asked. Every request spends the sign-in budgets (the
/// number's, with its growing wait; the client address's; all requests'), so the server sends no
/// more text messages than they allow. The answer is the same whatever the number's state.
/// </summary>
internal sealed class VerificationCodeService(
    ISignInStore store, IClock clock, SecretGenerator secrets, CodeHasher hasher, ISmsGateway sms, PhoneIdentity phones,
    SignInBudgets budgets, ILogger<VerificationCodeService> log)
{
    public async Task<Outcome<bool>> SendAsync(string? phoneText, string? deviceId, string address, CancellationToken cancellationToken)
    {
        var phone = phones.Check(phoneText);
        if (phone.Refusal is { } problem)
            return Outcome<bool>.Refused(problem);
        if (FieldRules.CheckDevice(deviceId) is { } noDevice)
            return Outcome<bool>.Refused(noDevice);

        var number = phone.Number!;
        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var code = secrets.NewCode();
        var salt = secrets.NewSalt();
        var request = new CodeRequest(number, deviceId!, address, salt, hasher.Hash(salt, number, code), now,
            now + (long)SignInPolicy.CodeLifetime.TotalMilliseconds);
        var issue = await store.IssueCodeAsync(request, budgets, cancellationToken);
        if (!issue.Issued)
            return Outcome<bool>.Refused(UserMessages.WaitBeforeResend(issue.RetryAt - now));

        try
        {
            await sms.SendAsync(number, UserMessages.CodeText(code), cancellationToken);
        }
        catch (Exception e) when (e is SmsDeliveryException or OperationCanceledException)
        {
            // Nobody received this code, so it must not hold back the next request.
            log.LogWarning("Text message to {Phone} not sent: {Reason}", number, e.Message);
            await store.DiscardCodeAsync(request, budgets, CancellationToken.None);
            if (e is OperationCanceledException)
                throw;
            return Outcome<bool>.Refused(UserMessages.SmsFailed);
        }
        return Outcome<bool>.Ok(true);
    }
}
