using Velloria.Server.Security;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Signing a device out: its credential is revoked and its session ends, when the device proves the
/// request with its credential or a token it was given. The answer is the same either way, so it
/// tells nothing about the secrets; the app forgets them whatever the answer.
/// </summary>
internal sealed class SignOutService(ISignInStore store, IClock clock, PhoneIdentity phones, ILogger<SignOutService> log)
{
    public async Task SignOutAsync(string? phoneText, string? deviceId, string? credential, string? token, CancellationToken cancellationToken)
    {
        if (phones.Normalize(phoneText) is not { } phone || FieldRules.CheckDevice(deviceId) is not null)
            return;
        if (string.IsNullOrEmpty(credential) && string.IsNullOrEmpty(token))
            return;
        var revoked = await store.SignOutAsync(phone, deviceId!,
            string.IsNullOrEmpty(credential) ? null : SecretHasher.Hash(credential),
            string.IsNullOrEmpty(token) ? null : SecretHasher.Hash(token),
            clock.UtcNow.ToUnixTimeMilliseconds(), cancellationToken);
        if (revoked)
            log.LogInformation("A device of {Phone} signed out", phone);
    }
}
