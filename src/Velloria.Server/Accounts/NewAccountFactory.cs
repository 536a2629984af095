using Velloria.Server.Rules;
using Velloria.Server.Security;
using Velloria.Server.Storage;

namespace Velloria.Server.Accounts;

/// <summary>
/// The account a first sign-in creates: named after the end of its phone number, with a wallet,
/// the starting stock and balance, and one starter rose: already sprouted (a streak of 1, never fed yet), so a new user sees a rose at once.
/// </summary>
internal sealed class NewAccountFactory(NewAccountSettings settings, StarterRoseBreeder breeder, SecretGenerator secrets)
{
    public NewAccount Create(string phone, string country, long now) => new(
        phone,
        "Gardener " + (phone.Length > 4 ? phone[^4..] : phone),
        country,
        settings.StartingWaterNum,
        secrets.NewWalletAddress(),
        settings.StartingBalance,
        breeder.Breed(),
        SignInPolicy.DefaultMatingCooldownMs,
        now);
}
