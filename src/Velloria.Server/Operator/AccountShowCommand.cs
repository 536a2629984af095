/*
 * Looks up one account by phone number and prints it as plain text, then prints how much of each
 * sign-in budget is spent. RunAsync normalises the number, reads the whole report in one store
 * call and writes it section by section: account, roses, gifts in both directions, sessions and
 * devices. WriteBudgetsAsync then makes a second read for the budgets, using the phone and devices
 * from that report. Interpolated lines with numbers go through Line, so the output does not vary
 * with the machine's culture.
 */
using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Rules;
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
        // Exactly one value is taken: none or two end in the usage error before a service is
        // resolved.
        if (invocation.Arguments.Positional.Count != 1)
            return invocation.UsageError("Name one account by its phone number, e.g. +8613800000000.");
        var typed = invocation.Arguments.Positional[0];
        // Any spelling of the number; a stored text that is no mobile number is looked up as typed.
        var phone = invocation.Services.GetRequiredService<PhoneIdentity>().Normalize(typed) ?? typed;
        var store = invocation.Services.GetRequiredService<IOperatorReads>();
        var report = await store.ReadAccountReportAsync(phone, cancellationToken);
        // An unknown number is a failure, not an empty report; the message shows the normalised
        // number, so the operator sees what was really looked up.
        if (report is null)
        {
            invocation.Error.WriteLine($"There is no account with the phone number {phone}.");
            return OperatorExit.Failed;
        }

        var a = report.Account.Account;
        var o = invocation.Out;
        o.WriteLine($"Account {AccountDataMapper.PublicId(a.Id)} ({a.Name}), phone {a.Phone}, country {a.Country}");
        // A time whose formatted text is empty reads "never" by way of Or.
        o.WriteLine(Line($"Made {TimeText.Format(report.CreatedAt)}; signed in {a.LoginCount} times, last {Or(TimeText.Format(a.LastLoginAt), "never")}"));
        o.WriteLine(Line($"Feeding stock {a.WaterNum}; wallet {a.WalletAddress}, balance {OperatorText.Money(a.WalletBalance)}"));
        o.WriteLine(Line($"Roses: {report.Account.Roses.Count}"));
        foreach (var r in report.Account.Roses)
            o.WriteLine(Line($"  rose {r.Id}: {(r.Status == RoseStatus.Seed ? "seed" : "rose")}, streak {r.FeedingContinues}, last fed {Or(TimeText.Format(r.LastFeedingAt), "never")}"));
        o.WriteLine(Line($"Gifts waiting for this phone: {report.Account.Gifts.Count}"));
        // The return time is not read from the gift but worked out as its sending time plus the
        // offer lifetime, both in milliseconds; the sent gifts below use the same sum.
        foreach (var g in report.Account.Gifts)
            o.WriteLine(Line($"  gift {g.Id}: rose {g.RoseId} from {g.SenderName}, sent {TimeText.Format(g.SentAt)}, goes back {TimeText.Format(g.SentAt + GiftPolicy.OfferLifetimeMs)}"));
        o.WriteLine(Line($"Gifts sent, not yet accepted: {report.SentGifts.Count}"));
        foreach (var g in report.SentGifts)
            o.WriteLine(Line($"  gift {g.Id}: rose {g.RoseId} to {g.ReceiverPhone}, sent {TimeText.Format(g.SentAt)}, goes back {TimeText.Format(g.SentAt + GiftPolicy.OfferLifetimeMs)}"));
        o.WriteLine(Line($"Live sessions {report.LiveSessions}; devices {report.Devices.Count}; code redemptions {report.Redemptions}"));
        // A device without a revocation time is reported as still holding a credential; otherwise
        // the time of its sign-out is shown.
        foreach (var d in report.Devices)
            o.WriteLine(Line($"  device {d.DeviceId}: first signed in {TimeText.Format(d.CreatedAt)}, last {TimeText.Format(d.RotatedAt)}, {(d.RevokedAt is { } at ? "signed out " + TimeText.Format(at) : "holds a credential")}"));
        // The budgets are looked up under the phone as the account stores it, not as the operator
        // typed it.
        await WriteBudgetsAsync(invocation, store, a.Phone, report.Devices, cancellationToken);
        return OperatorExit.Ok;
    }

    // The sign-in budgets of the number, shared by new devices, and those of each device that has signed in.
    private static async Task WriteBudgetsAsync(OperatorInvocation invocation, IOperatorReads store, string phone, IReadOnlyList<DeviceRow> devices,
        CancellationToken cancellationToken)
    {
        var budgets = invocation.Services.GetRequiredService<SignInBudgets>();
        // One reading of the clock serves the store query, the decisions and the printed heading,
        // so they all speak of the same moment.
        var now = invocation.Services.GetRequiredService<IClock>().UtcNow.ToUnixTimeMilliseconds();
        // Each label stays paired with its charge, and the list's order is the printed order. Two
        // rows stand for new devices and every device adds two, so an account with three devices
        // gives eight.
        var rows = new List<(string Label, BudgetCharge Charge)>
        {
            ("code requests from new devices", budgets.NumberCodes(phone)),
            ("wrong codes from new devices", budgets.NumberTries(phone, "", knownDevice: false)),
        };
        foreach (var d in devices)
        {
            rows.Add(($"code requests from {d.DeviceId}", budgets.DeviceCodes(phone, d.DeviceId)));
            rows.Add(($"wrong codes from {d.DeviceId}", budgets.NumberTries(phone, d.DeviceId, knownDevice: true)));
        }
        // The charges go out in the order of rows, and the loop below matches spends[i] to rows[i]
        // by position alone; reordering or filtering one without the other would put counts under
        // the wrong labels.
        var spends = await store.ReadBudgetSpendsAsync(rows.Select(r => r.Charge).ToList(), now, cancellationToken);
        invocation.Out.WriteLine(Line($"Sign-in budgets at {TimeText.Format(now)}:"));
        for (var i = 0; i < rows.Count; i++)
        {
            var (label, charge) = rows[i];
            // Decide works from the spend already read, and its result is only printed here: an
            // open budget says "open", a used-up one says when the next attempt is allowed.
            var decision = charge.Limit.Decide(spends[i], now);
            var next = decision.Allowed ? "open" : "next allowed " + TimeText.Format(decision.RetryAt);
            invocation.Out.WriteLine(Line($"  {label}: {spends[i].Count} of {charge.Limit.Count} in {WaitText.Format(charge.Limit.WindowMs)}; {next}"));
        }
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture can be applied;
    /// a string parameter would have numbers formatted in the current culture before the call.
    /// </summary>
    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Or(string text, string otherwise) => text.Length > 0 ? text : otherwise;
}
