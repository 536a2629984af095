using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Hosting;

namespace Velloria.App.Account;

using Net = Velloria.App.Net.Net;

/// <summary>
/// The user module: starts the local user at start-up, tells once a second which roses may be fed
/// again (24 hours after their last feeding), keeps the last reported feed state of each rose, and
/// signs the user out.
/// </summary>
public sealed class UserModule : GameModule
{
    /// <summary>100-nanosecond ticks per millisecond.</summary>
    private const double TicksPerMillisecond = 10_000.0;

    /// <summary>The feed-state timer; 0 until the first sign-in.</summary>
    public int timerId;

    /// <summary>Rose id → whether it may be fed now, as last reported (by the tick, or by a feed answer).</summary>
    public readonly Dictionary<int, bool> FlowerCanFeedMap = new();

    private readonly OnTimerTick _tick;
    private readonly AppUser _user;
    private readonly UIManager _ui;

    internal UserModule(AppUser user, UIManager ui)
    {
        _user = user;
        _ui = ui;
        _tick = OnTimer;
    }

    public static UserModule Instance => AppSession.Current.UserModule;

    /// <summary>Raised once a second for every rose that may be fed.</summary>
    public event FlowerStateChangeDelegate? FlowerFeedStateChange;

    public override GameModule Init()
    {
        _user.Start();
        return this;
    }

    /// <summary>
    /// Runs the once-a-second feed-state check. Called after every game sign-in; the run has one such
    /// timer, so a later sign-in (a renewed one) keeps the running timer instead of adding another,
    /// which would report every ready rose once more each second.
    /// </summary>
    public void StartTimer()
    {
        if (timerId != 0 && Timer.timerTick.ContainsKey(timerId))
        {
            Timer.StartTimer(timerId);
            return;
        }
        timerId = Timer.OnTimer(1f, true, _tick, null);
        Timer.StartTimer(timerId);
    }

    /// <summary>
    /// The timer's tick: the check against the engine's wall clock in universal time, as the server's times
    /// are universal (the same clock as the main page's countdown, so the two agree).
    /// </summary>
    public void OnTimer(object? tickParam) => CheckFeedState(EngineContext.Running.WallClock.GetUtcNow().UtcTicks);

    /// <summary>Sets the feed state of rose <paramref name="id"/>, adding its entry when missing.</summary>
    public void ChangeFeedState(int id, bool state) => FlowerCanFeedMap[id] = state;

    /// <summary>
    /// Signs out: tells the account servers to revoke the device's credential and sessions, forgets the
    /// stored phone number and credential, empties the account copy's rose and gift lists, and shows the
    /// login page. The bottom bar goes too, so the login page is alone on screen. The servers' answer is
    /// not waited for and changes nothing here (no handler, so no message box and no sign-in renewal):
    /// the sign-out is done locally also when the servers refuse it or cannot be reached.
    /// </summary>
    public void ExitLogin()
    {
        var user = _user;
        // Built before the sign-out forgets anything: it carries the stored phone, token, device and credential.
        if (user.phone.Length > 0) Net.SendRequest(new sign_out { pw = user.pwd });
        user.Exit();
        var bar = _ui.Logic<BottomBarUILogic>();
        if (bar is { IsShow: true }) bar.CloseUI();
        _ui.Logic<LoginUILogic>()?.ShowLogin();
    }

    /// <summary>
    /// Reports every rose of the account copy, in list order, whose last feeding is 24 hours or more
    /// before <paramref name="nowTicks"/> (universal time). A last feeding that does not parse counts
    /// as tick 0, so such a rose is always ready. Roses within the 24 hours keep their map entries.
    /// </summary>
    internal void CheckFeedState(long nowTicks)
    {
        var roses = _user.mAccountData?.roseList;
        if (roses is null) return;
        // A subscriber may replace the account copy; the walk stays on the list it started with.
        for (var i = 0; i < roses.Count; i++)
        {
            var rose = roses[i];
            if (rose is null) continue;
            var elapsed = (nowTicks - LogicMain.GetTimeTick(rose.lastFeeding)) / TicksPerMillisecond;
            if (elapsed < MessageID.feeding_cd) continue;
            ChangeFeedState(rose.id, true);
            FlowerFeedStateChange?.Invoke(rose.id);
        }
    }
}
