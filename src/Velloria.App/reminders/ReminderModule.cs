using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;

namespace Velloria.App.Reminders;

/// <summary>
/// The reminders of a run: it looks at the account copy whenever it changes, at the notices whenever they
/// come, and when the user module's once-a-second feed check reports a rose ready (a rose becomes ready to
/// water with time alone; the reminders add no timer of their own), lets <see cref="ReminderPlanner"/> decide, and shows what it decided through the system's
/// notification service, or through the app's own banner where there is none or it refused. It asks the
/// server for nothing on a timer: the notices are asked for at each sign-in and when the account shows a
/// rose it did not have. A click on a reminder (the service reports it on its own thread) opens its screen
/// on the main thread: the main page with the rose for watering, the gifts page for a gift, its Notices tab
/// for a rose come back. While the app is closed nothing runs.
/// </summary>
public sealed class ReminderModule
{
    public const string WateringSetting = "ReminderWatering";
    public const string GiftsSetting = "ReminderGifts";
    public const string ReturnsSetting = "ReminderReturns";
    public const string LastWateringSetting = "ReminderLastWatering";

    private readonly AccountCopy _account;
    private readonly NoticeBoard _notices;
    private readonly UIManager _ui;
    private readonly EngineContext _engine;
    private readonly ConcurrentQueue<string> _clicks = new();
    private readonly ConcurrentQueue<DesktopNotice> _toBanner = new();
    private readonly FlowerStateChangeDelegate _onReady;
    private ReminderMemory _memory;
    private string _accountId = string.Empty;
    private HashSet<int> _roseIds = new();
    private IDesktopNotifier? _subscribed;

    internal ReminderModule(AccountCopy account, NoticeBoard notices, UserModule user, UIManager ui, EngineContext engine)
    {
        _account = account;
        _notices = notices;
        _ui = ui;
        _engine = engine;
        _onReady = _ => LookIfDue();
        user.FlowerFeedStateChange += _onReady;
        _memory = ReminderMemory.Fresh(LastWatering());
        _notices.Changed += Look;
        account.Published += OnAccount;
    }

    public static ReminderModule Instance => AppSession.Current.Reminders;

    /// <summary>The reminders shown so far this run, newest last (what a headless run would have shown).</summary>
    public List<DesktopNotice> Shown { get; } = new();

    /// <summary>Which kinds are on, as kept in the settings.</summary>
    public ReminderSettings Settings => new(
        _engine.Settings.GetInt(WateringSetting, 1) != 0,
        _engine.Settings.GetInt(GiftsSetting, 1) != 0,
        _engine.Settings.GetInt(ReturnsSetting, 1) != 0);

    /// <summary>Switches a kind on or off, kept in the settings of the data folder.</summary>
    public void Switch(ReminderKind kind, bool on)
    {
        var key = kind switch { ReminderKind.Watering => WateringSetting, ReminderKind.GiftArrived => GiftsSetting, _ => ReturnsSetting };
        _engine.Settings.SetInt(key, on ? 1 : 0);
        _engine.Settings.Save();
    }

    /// <summary>Runs once a frame on the main thread: clicks reported by the service, and notices it refused, which the banner shows.</summary>
    internal void Pump()
    {
        while (_toBanner.TryDequeue(out var notice)) ReminderBanner.Attach()?.Show(notice);
        while (_clicks.TryDequeue(out var key)) Open(key);
    }

    internal bool HasWork => !_clicks.IsEmpty || !_toBanner.IsEmpty;

    /// <summary>Opens the screen of a reminder's key; nothing while no one is signed in.</summary>
    public void Open(string key)
    {
        if (_accountId.Length == 0 || _ui.Logic<LoginUILogic>() is { IsShow: true }) return;
        var (kind, roseId) = ParseKey(key);
        switch (kind)
        {
            case ReminderKind.Watering:
                _ui.Logic<MainUILogic>()?.ShowMainPage();
                if (_account.Find(roseId) is { } rose) FlowerModule.Instance.ShowFlower(rose);
                break;
            case ReminderKind.GiftArrived:
                _ui.Logic<ReceiveGiftLogic>()?.ShowGift();
                CloseBar();
                break;
            default:
                _ui.Logic<ReceiveGiftLogic>()?.ShowNotice();
                CloseBar();
                break;
        }
    }

    private void CloseBar()
    {
        var bar = _ui.Logic<BottomBarUILogic>();
        if (bar is { IsShow: true }) bar.CloseUI();
    }

    private void OnAccount(AccountCopy copy)
    {
        var data = copy.Data;
        var id = data?.id ?? string.Empty;
        // A sign-out empties the lists in place and forgets the stored number; an account that gave its last
        // rose away has empty lists too, but its number stays stored (the sign-in saves it right after the account).
        var emptied = copy.Roses is not { Count: > 0 } && copy.Gifts is not { Count: > 0 };
        if (data is null || emptied && !_engine.Settings.HasKey(AppUser.phoneStr))
        {
            // Signed out: the next sign-in starts with a fresh look.
            if (_accountId.Length > 0) _notices.ForAccount(string.Empty);
            _accountId = string.Empty;
            _memory = ReminderMemory.Fresh(LastWatering());
            return;
        }
        if (id != _accountId)
        {
            _accountId = id;
            _memory = ReminderMemory.Fresh(LastWatering());
            _roseIds = RoseIds(copy);
            _notices.ForAccount(id);
            _notices.Request();
            SubscribeClicks();
        }
        else
        {
            // A rose the account did not have (come back, fused, from a code, accepted): the notices say which.
            var roses = RoseIds(copy);
            if (!roses.IsSubsetOf(_roseIds)) _notices.Request();
            _roseIds = roses;
        }
        Look();
    }

    private static HashSet<int> RoseIds(AccountCopy copy) =>
        copy.Roses is { } roses ? roses.Where(r => r is not null).Select(r => r!.id).ToHashSet() : new HashSet<int>();

    private void SubscribeClicks()
    {
        var notifier = _engine.Notifier;
        if (notifier is null || ReferenceEquals(notifier, _subscribed)) return;
        notifier.Activated += key => _clicks.Enqueue(key);
        _subscribed = notifier;
        // Someone must pump the queues on the main thread.
        ReminderPump.Attach();
    }

    /// <summary>
    /// The look when the feed check reports a ready rose (once a second while one is): time alone changes only whether a rose has become ready to water, so the planner
    /// runs only when a rose became ready since the last look (a walk over the roses that allocates nothing:
    /// the settled frames of a signed-in app allocate nothing, the check's included).
    /// </summary>
    private void LookIfDue()
    {
        if (_accountId.Length == 0 || _account.Roses is not { } roses) return;
        if (!_memory.Looked)
        {
            Look();
            return;
        }
        var now = _engine.WallClock.GetUtcNow().UtcTicks;
        var seen = _memory.WateringSeenUntil.UtcTicks;
        for (var i = 0; i < roses.Count; i++)
        {
            var fed = LogicMain.GetTimeTick(roses[i]?.lastFeeding);
            if (fed == 0) continue;
            var ready = fed + MessageID.feeding_cd * TimeSpan.TicksPerMillisecond;
            if (ready > seen && ready <= now)
            {
                Look();
                return;
            }
        }
    }

    /// <summary>One look: the facts of now, the planner's decision, and the reminders it decided on shown.</summary>
    public void Look()
    {
        if (_accountId.Length == 0 || _account.Data is null) return;
        var now = _engine.WallClock.GetUtcNow();
        var decision = ReminderPlanner.Decide(_memory, Facts(), now, Settings);
        if (decision.Next.LastWateringAt != _memory.LastWateringAt && decision.Next.LastWateringAt is { } at)
        {
            _engine.Settings.SetString(LastWateringSetting, at.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            _engine.Settings.Save();
        }
        _memory = decision.Next;
        foreach (var reminder in decision.Reminders) Show(reminder);
    }

    private ReminderFacts Facts()
    {
        var roses = new List<(int, DateTimeOffset?)>();
        foreach (var rose in _account.Roses ?? Array.Empty<RoseData?>())
        {
            if (rose is null) continue;
            var ticks = LogicMain.GetTimeTick(rose.lastFeeding);
            roses.Add((rose.id, ticks == 0 ? null : new DateTimeOffset(ticks, TimeSpan.Zero).AddMilliseconds(MessageID.feeding_cd)));
        }
        var gifts = (_account.Gifts ?? Array.Empty<GiftData>()).Select(g => (g.id, g.roseId, g.sender)).ToList();
        var returns = _notices.Loaded
            ? _notices.Notices.Where(n => n.kind == NoticeData.GiftReturned).Select(n => (n.id, n.roseId)).ToList()
            : null;
        return new ReminderFacts(roses, gifts, returns);
    }

    private void Show(Reminder reminder)
    {
        var notice = NoticeOf(reminder);
        Shown.Add(notice);
        GameDebug.Log("Reminder: " + notice.Key + ": " + notice.Title);
        var notifier = _engine.Notifier;
        if (notifier is null)
        {
            ReminderBanner.Attach()?.Show(notice);
            return;
        }
        ReminderPump.Attach();
        // The system draws the notice itself, so it gets the texts in the app's language (the banner's labels translate theirs).
        var language = AppSession.Current.Language;
        var shownNotice = notice with { Title = language.Translate(notice.Title), Body = language.Translate(notice.Body) };
        // Off the frame loop; a refusal (no service on the bus, an error) falls back to the banner on the main thread.
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            bool shown;
            try
            {
                shown = await notifier.ShowAsync(shownNotice, System.Threading.CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception)
            {
                shown = false;
            }
            if (!shown) _toBanner.Enqueue(notice);
        });
    }

    /// <summary>The notice of a reminder: its key (kind and rose), title and text.</summary>
    public static DesktopNotice NoticeOf(Reminder reminder) => reminder.Kind switch
    {
        ReminderKind.Watering => new("watering:" + reminder.RoseId.ToString(CultureInfo.InvariantCulture),
            ReminderTexts.Text(ReminderTexts.WateringTitle), ReminderTexts.Format(ReminderTexts.WateringBody, reminder.RoseId)),
        ReminderKind.GiftArrived => new("gift:" + reminder.RoseId.ToString(CultureInfo.InvariantCulture), ReminderTexts.Text(ReminderTexts.GiftTitle),
            reminder.Count == 1 ? ReminderTexts.Format(ReminderTexts.GiftBody, reminder.Sender) : ReminderTexts.Format(ReminderTexts.GiftsBody, reminder.Count)),
        _ => new("returned:" + reminder.RoseId.ToString(CultureInfo.InvariantCulture), ReminderTexts.Text(ReminderTexts.ReturnTitle),
            reminder.Count == 1 ? ReminderTexts.Format(ReminderTexts.ReturnBody, reminder.RoseId) : ReminderTexts.Format(ReminderTexts.ReturnsBody, reminder.Count)),
    };

    private static (ReminderKind Kind, int RoseId) ParseKey(string key)
    {
        var colon = key.IndexOf(':');
        var name = colon < 0 ? key : key[..colon];
        var rose = colon < 0 ? 0 : int.TryParse(key[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        return (name switch { "watering" => ReminderKind.Watering, "gift" => ReminderKind.GiftArrived, _ => ReminderKind.RoseReturned }, rose);
    }

    private DateTimeOffset? LastWatering() =>
        long.TryParse(_engine.Settings.GetString(LastWateringSetting), NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms)
            : null;
}
