using Velloria.Server.Security;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Exchanges a verification code, or a device credential, for a session token and a device
/// credential. A code works once; the first sign-in of a phone creates its account. A credential
/// is rotated on every use: the answer carries a new one, and the presented one keeps working
/// until the new one has been used, so a device that never saved the new one is not locked out.
/// </summary>
internal sealed class ActivationService(IVelloriaStore store, IClock clock, SecretGenerator secrets, CodeHasher hasher, NewAccountFactory accounts)
{
    public async Task<Outcome<Activation>> WithCodeAsync(string? phone, string? code, string? country, string? deviceId, CancellationToken cancellationToken)
    {
        if ((FieldRules.CheckPhone(phone) ?? FieldRules.CheckExtras(country, deviceId)) is { } problem)
            return Outcome<Activation>.Refused(problem);
        var typed = code?.Trim() ?? "";
        if (typed.Length != 6 || !typed.All(char.IsAsciiDigit))
            return Outcome<Activation>.Refused(UserMessages.CodeFormat);
        if (await store.FindCodeAsync(phone!, cancellationToken) is not { } stored)
            return Outcome<Activation>.Refused(UserMessages.CodeMissing);

        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var (activation, signIn) = NewSecrets(deviceId, now);
        var result = await store.ActivateWithCodeAsync(
            new CodeAttempt(phone!, stored.Salt, hasher.Hash(stored.Salt, phone!, typed), now, SignInPolicy.MaxWrongTries),
            accounts.Create(phone!, country ?? "", now),
            signIn,
            cancellationToken);
        return result.Check switch
        {
            CodeCheck.Accepted => Outcome<Activation>.Ok(activation with { AccountCreated = result.AccountCreated }),
            CodeCheck.Wrong => Outcome<Activation>.Refused(UserMessages.WrongCode(result.TriesLeft)),
            CodeCheck.Locked => Outcome<Activation>.Refused(UserMessages.CodeLocked),
            CodeCheck.Expired => Outcome<Activation>.Refused(UserMessages.CodeExpired),
            CodeCheck.Used => Outcome<Activation>.Refused(UserMessages.CodeUsed),
            CodeCheck.Replaced => Outcome<Activation>.Refused(UserMessages.CodeReplaced),
            _ => Outcome<Activation>.Refused(UserMessages.CodeMissing),
        };
    }

    public async Task<Outcome<Activation>> WithCredentialAsync(string? phone, string? credential, string? deviceId, CancellationToken cancellationToken)
    {
        if ((FieldRules.CheckPhone(phone) ?? FieldRules.CheckExtras(null, deviceId)) is { } problem)
            return Outcome<Activation>.Refused(problem);
        if (string.IsNullOrEmpty(credential))
            return Outcome<Activation>.Refused(UserMessages.CredentialRefused);

        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var (activation, signIn) = NewSecrets(deviceId, now);
        var accountId = await store.ActivateWithCredentialAsync(phone!, SecretHasher.Hash(credential), signIn, cancellationToken);
        return accountId is null ? Outcome<Activation>.Refused(UserMessages.CredentialRefused) : Outcome<Activation>.Ok(activation);
    }

    private (Activation Activation, NewSignIn SignIn) NewSecrets(string? deviceId, long now)
    {
        var token = secrets.NewToken();
        var credential = secrets.NewCredential();
        var signIn = new NewSignIn(
            deviceId ?? "",
            SecretHasher.Hash(token),
            SecretHasher.Hash(credential),
            now,
            now + (long)SignInPolicy.TokenLifetime.TotalMilliseconds,
            now - (long)SignInPolicy.ExpiredSessionMemory.TotalMilliseconds);
        return (new Activation(token, credential, false), signIn);
    }
}
