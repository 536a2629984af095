using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Gifts;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Operator;

/// <summary>
/// account show PHONE: an account as its owner's app would see it, with its open gifts both ways and
/// the number of its sessions, devices and code redemptions. Tokens and credentials are not shown.
/// </summary>
internal sealed class AccountShowCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["account", "show"];

    public string Synopsis => "PHONE";

    public string Summary => "show an account: stock, wallet, roses, open gifts, and how many sessions and devices it has";

    public IReadOnlyCollection<string> OwnOptions { get; } = [];

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        if (invocation.Arguments.Positional.Count != 1)
            return invocation.UsageError("Name one account by its phone number, e.g. +8613800000000.");
        var typed = invocation.Arguments.Positional[0];
        var phone = invocation.Services.GetRequiredService<PhoneNumberForm>().Normalize(typed) ?? typed;
        var report = await invocation.Services.GetRequiredService<IVelloriaStore>().ReadAccountReportAsync(phone, cancellationToken);
        if (report is null)
        {
            invocation.Error.WriteLine($"There is no account with the phone number {phone}.");
            return OperatorExit.Failed;
        }

        var a = report.Account.Account;
        var o = invocation.Out;
        o.WriteLine($"Account {AccountDataMapper.PublicId(a.Id)} ({a.Name}), phone {a.Phone}, country {a.Country}");
        o.WriteLine(Line($"Made {TimeText.Format(report.CreatedAt)}; signed in {a.LoginCount} times, last {Or(TimeText.Format(a.LastLoginAt), "never")}"));
        o.WriteLine(Line($"Feeding stock {a.WaterNum}; wallet {a.WalletAddress}, balance {OperatorText.Money(a.WalletBalance)}"));
        o.WriteLine(Line($"Roses: {report.Account.Roses.Count}"));
        foreach (var r in report.Account.Roses)
            o.WriteLine(Line($"  rose {r.Id}: {(r.Status == RoseStatus.Seed ? "seed" : "rose")}, streak {r.FeedingContinues}, last fed {Or(TimeText.Format(r.LastFeedingAt), "never")}"));
        o.WriteLine(Line($"Gifts waiting for this phone: {report.Account.Gifts.Count}"));
        foreach (var g in report.Account.Gifts)
            o.WriteLine(Line($"  gift {g.Id}: rose {g.RoseId} from {g.SenderName}, sent {TimeText.Format(g.SentAt)}, goes back {TimeText.Format(g.SentAt + GiftPolicy.OfferLifetimeMs)}"));
        o.WriteLine(Line($"Gifts sent, not yet accepted: {report.SentGifts.Count}"));
        foreach (var g in report.SentGifts)
            o.WriteLine(Line($"  gift {g.Id}: rose {g.RoseId} to {g.ReceiverPhone}, sent {TimeText.Format(g.SentAt)}, goes back {TimeText.Format(g.SentAt + GiftPolicy.OfferLifetimeMs)}"));
        o.WriteLine(Line($"Live sessions {report.LiveSessions}; devices {report.Devices}; code redemptions {report.Redemptions}"));
        return OperatorExit.Ok;
    }

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Or(string text, string otherwise) => text.Length > 0 ? text : otherwise;
}
