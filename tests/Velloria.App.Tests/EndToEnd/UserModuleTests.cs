using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Tests.Support;
using AppTimer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>The user module's feed-readiness check and the default parts of an account, in the booted app.</summary>
[Collection(Velloria.App.Tests.Support.RunAloneCollection.Name)]
public class UserModuleTests
{
    private static readonly DateTime Now = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);

    private static string Iso(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    private static AccountData Account(params (int Id, string? LastFeeding)[] roses) => new()
    {
        roseList = roses.Select(r => new RoseData { id = r.Id, lastFeeding = r.LastFeeding }).ToList(),
    };

    [Fact]
    public void A_rose_is_reported_from_24_hours_after_its_last_feeding_and_others_keep_their_entries()
    {
        using var app = new BootedApp(debugLog: false);
        var engine = app.Engine;
        var module = UserModule.Instance;
        AppUser.Instance.mAccountData = Account(
            (1, Iso(Now.AddHours(-24))),                       // exactly 24 hours: ready
            (2, Iso(Now.AddHours(-24).AddMinutes(1))),         // 23:59 ago: not yet
            (3, "not a date"),                                 // never fed, as far as the app can tell
            (4, null),
            (5, "2026-03-01T16:00:00+08:00"),                  // 24 hours, written in another zone
            (6, Iso(Now)));
        module.FlowerCanFeedMap[2] = false;
        module.FlowerCanFeedMap[6] = true; // the last report (or a feed answer) stays until the next one
        var reported = new List<int>();
        module.FlowerFeedStateChange += reported.Add;

        module.CheckFeedState(Now.Ticks);

        Assert.Equal([1, 3, 4, 5], reported);
        Assert.Equal(
            new Dictionary<int, bool> { [1] = true, [2] = false, [3] = true, [4] = true, [5] = true, [6] = true },
            module.FlowerCanFeedMap);
    }

    [Fact]
    public void The_check_runs_once_a_second_on_one_timer_and_on_universal_time_in_every_zone()
    {
        var tz = Environment.GetEnvironmentVariable("TZ");
        try
        {
            // Zones far either side of universal time: a check on local time reports the first rose
            // early east of it and the second one late west of it.
            foreach (var zone in new[] { "Pacific/Kiritimati", "America/Los_Angeles", "UTC" })
            {
                Environment.SetEnvironmentVariable("TZ", zone);
                TimeZoneInfo.ClearCachedData();
                using var app = new BootedApp(debugLog: false);
                var engine = app.Engine;
                var utc = DateTime.UtcNow;
                AppUser.Instance.mAccountData = Account((1, Iso(utc.AddHours(-23))), (2, Iso(utc.AddHours(-25))));
                var reported = new List<int>();
                UserModule.Instance.FlowerFeedStateChange += reported.Add;

                // A renewed sign-in starts the check again: it keeps the one timer.
                UserModule.Instance.StartTimer();
                var first = UserModule.Instance.timerId;
                UserModule.Instance.StartTimer();
                Assert.Equal(first, UserModule.Instance.timerId);
                Assert.Single(AppTimer.timerTick, t => !t.Value.isPause);

                engine.Host.Step(62);
                Assert.True(reported.SequenceEqual([2]), zone + ": " + string.Join(",", reported));
                engine.Host.Step(62);
                Assert.True(reported.SequenceEqual([2, 2]), zone + ": " + string.Join(",", reported));
                Assert.False(UserModule.Instance.FlowerCanFeedMap.ContainsKey(1), zone);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", tz);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void Missing_parts_of_the_account_are_filled_with_defaults_and_present_parts_stay()
    {
        using var app = new BootedApp(debugLog: false);
        var engine = app.Engine;
        LoginModule.InitAccountDataDefaultVaule(); // no account yet: nothing to fill, nothing fails

        var bare = new AccountData();
        AppUser.Instance.mAccountData = bare;
        LoginModule.InitAccountDataDefaultVaule();
        Assert.Empty(bare.roseList!);
        Assert.Empty(bare.giftList!);
        Assert.Equal("address", bare.walletData!.address);
        Assert.Equal(999999, bare.walletData.balance);

        var roses = new List<RoseData> { new() { id = 7 } };
        var gifts = new List<GiftData> { new() };
        var wallet = new WalletData { balance = 12 };
        var full = new AccountData { roseList = roses, giftList = gifts, walletData = wallet };
        AppUser.Instance.mAccountData = full;
        LoginModule.InitAccountDataDefaultVaule();
        Assert.Same(roses, full.roseList);
        Assert.Same(gifts, full.giftList);
        Assert.Same(wallet, full.walletData);
        Assert.Single(full.roseList);
    }
}
