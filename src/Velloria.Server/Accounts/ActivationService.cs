using Velloria.Server.Rules;
using Velloria.Server.Security;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Exchanges a verification code, or a device credential, for a session token and a device
/// credential. A code works once, only from the device that asked for it; the first sign-in of a
/// number creates its account. A credential works only from the device it was issued to and is
/// rotated on every use: the answer carries a new one, and the presented one keeps working until
/// the new one has been used, so a device that never saved the new one is not locked out.
/// </summary>
internal sealed class ActivationService(
    ISignInStore store, IClock clock, SecretGenerator secrets, CodeHasher hasher, NewAccountFactory accounts, PhoneIdentity phones, SignInBudgets budgets)
{
    public async Task<Outcome<Activation>> WithCodeAsync(string? phoneText, string? code, string? country, string? deviceId, string address,
        CancellationToken cancellationToken)
    {
        var phone = phones.Check(phoneText);
        if ((phone.Refusal ?? FieldRules.CheckDevice(deviceId) ?? FieldRules.CheckExtras(country, deviceId)) is { } problem)
            return Outcome<Activation>.Refused(problem);
        var typed = code?.Trim() ?? "";
        if (typed.Length != 6 || !typed.All(char.IsAsciiDigit))
            return Outcome<Activation>.Refused(UserMessages.CodeFormat);

        var number = phone.Number!;
        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var (activation, signIn) = NewSecrets(deviceId!, now);
        var result = await store.ActivateWithCodeAsync(
            new CodeAttempt(number, deviceId!, address, salt => hasher.Hash(salt, number, typed), now),
            budgets,
            accounts.Create(number, country ?? "", now),
            signIn,
            cancellationToken);
        var verdict = result.Verdict;
        return verdict.Check switch
        {
            CodeCheck.Accepted => Outcome<Activation>.Ok(activation with { AccountCreated = result.AccountCreated }),
            CodeCheck.Wrong => Outcome<Activation>.Refused(UserMessages.WrongCode(verdict.TriesLeft)),
            CodeCheck.Locked => Outcome<Activation>.Refused(UserMessages.CodeLocked),
            CodeCheck.Expired => Outcome<Activation>.Refused(UserMessages.CodeExpired),
            CodeCheck.Used => Outcome<Activation>.Refused(UserMessages.CodeUsed),
            CodeCheck.Throttled => Outcome<Activation>.Refused(UserMessages.TooManyTries(verdict.RetryAt - now)),
            _ => Outcome<Activation>.Refused(UserMessages.CodeNotRight),
        };
    }

    public async Task<Outcome<Activation>> WithCredentialAsync(string? phoneText, string? credential, string? deviceId, CancellationToken cancellationToken)
    {
        var phone = phones.Check(phoneText);
        if ((phone.Refusal ?? FieldRules.CheckDevice(deviceId)) is { } problem)
            return Outcome<Activation>.Refused(problem);
        if (string.IsNullOrEmpty(credential))
            return Outcome<Activation>.Refused(UserMessages.CredentialRefused);

        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var (activation, signIn) = NewSecrets(deviceId!, now);
        var accountId = await store.ActivateWithCredentialAsync(phone.Number!, SecretHasher.Hash(credential), signIn, cancellationToken);
        return accountId is null ? Outcome<Activation>.Refused(UserMessages.CredentialRefused) : Outcome<Activation>.Ok(activation);
    }

    private (Activation Activation, NewSignIn SignIn) NewSecrets(string deviceId, long now)
    {
        var token = secrets.NewToken();
        var credential = secrets.NewCredential();
        var signIn = new NewSignIn(
            deviceId,
            SecretHasher.Hash(token),
            SecretHasher.Hash(credential),
            now,
            now + (long)SignInPolicy.TokenLifetime.TotalMilliseconds);
        return (new Activation(token, credential, false), signIn);
    }
}
