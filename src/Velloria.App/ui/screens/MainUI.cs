using System;
using System.Collections;
using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Resources;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Routines;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The main screen's view: the page of the current rose, which stands in the scene behind it, with
/// the rose's action buttons, its days-in-a-row figure and the account's feeding stock. The figures
/// show the account copy: the view binds to it while it lives, so every change (an answer, another
/// rose on show, a sign-out) shows at once. The widgets are set in the screen's template; a template
/// without some of them still shows.
/// </summary>
public sealed class MainUI : BaseUIInterface
{
    /// <summary>The screenshot's file name under the persistent data folder, overwritten by every capture.</summary>
    public const string ScreenShotFile = "/ScreenShot.png";

    /// <summary>How long the routine waits after writing the picture before it goes on.</summary>
    private const double AfterCaptureSeconds = 0.1;

    public UiButton? Button_Give;
    public UiButton? Button_Share;
    public UiButton? Button_Info;
    public UiButton? Button_Water;
    public UiButton? Button_Compose;
    public UiButton? Button_Bag;
    public UiButton? ARButton;

    /// <summary>The trading mark of the current rose (ticked: not for sale); hidden.</summary>
    public UiButton? SaleButton;

    /// <summary>The current rose's days in a row (its feedingContinues).</summary>
    public UiLabel? Time;

    /// <summary>The account's feeding stock.</summary>
    public UiLabel? WaterNum;

    /// <summary>
    /// Beside the water button while the rose on show waits for its next feeding: the time left
    /// ("Next in 23 h 59 min"), counting down live; empty once it may be fed.
    /// </summary>
    public UiLabel? NextFeeding;

    /// <summary>The first-run guide to the first watering; hidden once done.</summary>
    public FirstRunGuide? Guide;

    /// <summary>Shown while there is feeding stock.</summary>
    public UiSprite? WaterIcon;

    /// <summary>The current rose's gene label ("#0000*0123") on its stage; hidden without a rose.</summary>
    public UiSprite? Gene;

    /// <summary>The watering effect shown on the water button when a feeding is answered.</summary>
    public const int WaterEffectResId = 24;

    /// <summary>How long the watering effect stays.</summary>
    public const double WaterEffectSeconds = 3.3;

    private static readonly WaitForRealSeconds EffectLife = new(WaterEffectSeconds);

    private static readonly WaitForRealSeconds AfterCapture = new(AfterCaptureSeconds);

    /// <summary>The full path of the screenshot.</summary>
    public static string ScreenShotPath => EngineContext.Running.Folders.PersistentDataPath + ScreenShotFile;

    private AccountBinding? _account;

    private static readonly Func<int, string> StockText = static n => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stock figure: a stock that grew (a redeemed code, a bought pack) counts up to its new value.</summary>
    private FigureCountUp? _stock;

    /// <summary>The stock figure's count (tests look at it).</summary>
    public FigureCountUp? StockCount => _stock;

    /// <summary>Ticks (universal time) of the last feeding of the rose on show; 0 for none.</summary>
    private long _lastFedTicks;

    /// <summary>The whole minutes the countdown shows now (-1: not shown yet), so its text is made once a minute.</summary>
    private long _shownMinutes = -1;

    // Made when the view is: the water button starts as the stock allows, and the figures follow the account copy.
    protected override void OnCreate()
    {
        SaleButton?.GameObject.SetActive(false);
        Connect(Button_Give, OnGiveClick);
        Connect(Button_Share, OnShareClick);
        Connect(Button_Info, OnInfoClick);
        Connect(Button_Water, OnWaterClick);
        Connect(Button_Compose, OnComposeClick);
        Connect(ARButton, OnARClick);
        Connect(Button_Bag, OnBagClick);

        var account = AppUser.Instance.Account;
        _stock = new FigureCountUp(WaterNum, StockText);
        SetEnabled(Button_Water, account.Stock != 0);
        _account = account.Bind(ShowAccount);
    }

    protected override void OnDestroy() => _account?.Dispose();

    /// <summary>
    /// The account copy on the page: the stock (with its icon while there is any; the water button is
    /// off without stock), the current rose's figures, and the buttons that need a rose.
    /// </summary>
    private void ShowAccount(AccountCopy account)
    {
        var stock = account.Stock;
        WaterIcon?.GameObject.SetActive(stock != 0);
        var seen = getLogic<MainUILogic>()?.SeenStock;
        var who = account.Data?.id;
        _stock?.Show(stock, seen?.Before(who));
        seen?.Saw(who, stock);
        if (stock == 0) SetEnabled(Button_Water, false);
        ShowRose(account.CurrentRose);
        SetMainButtonState();
        Guide?.Consider(account.CurrentRose);
        getLogic<MyFlowerUILogic>()?.NoteFirstSight(account);
    }

    /// <summary>
    /// The figures of the rose on show: its gene label, its streak, its sale mark and the day-long wait
    /// of the water button. Shown again whenever the account copy changes while the page is shown.
    /// </summary>
    public void ShowRose(RoseData? rose)
    {
        ShowGene(rose);
        if (rose is null)
        {
            if (SaleButton is not null) SaleButton.Ticked = true;
            if (Time is not null) Time.Text = "0";
            _lastFedTicks = 0;
            ShowCountdown(NowTicks);
            return;
        }
        ShowStreak(rose);
        if (SaleButton is not null) SaleButton.Ticked = rose.isTrading == 0;
        var now = NowTicks;
        if (IsFeedingCoolingDown(rose.lastFeeding, now)) SetEnabled(Button_Water, false);
        _lastFedTicks = LogicMain.GetTimeTick(rose.lastFeeding);
        ShowCountdown(now);
    }

    protected override void OnUpdate()
    {
        ShowCountdown(NowTicks);
        _stock?.Step(EngineContext.Running.Time.DeltaTime);
    }

    /// <summary>The time left to the next feeding at <paramref name="nowUtcTicks"/>; its text changes once a minute.</summary>
    private void ShowCountdown(long nowUtcTicks)
    {
        if (NextFeeding is null) return;
        var minutes = _lastFedTicks == 0 ? 0 : WaitText.MinutesLeft(FeedingWaitMs(_lastFedTicks, nowUtcTicks));
        if (minutes == _shownMinutes) return;
        _shownMinutes = minutes;
        NextFeeding.Text = minutes == 0 ? "" : "Next " + WaitText.Countdown(minutes);
    }

    /// <summary>Milliseconds left at <paramref name="nowUtcTicks"/> of the day's wait after a feeding at <paramref name="lastFedTicks"/>.</summary>
    public static double FeedingWaitMs(long lastFedTicks, long nowUtcTicks) =>
        MessageID.feeding_cd - (nowUtcTicks - lastFedTicks) / 10000.0;

    /// <summary>
    /// True while a feeding at <paramref name="lastFeeding"/> is less than a day before
    /// <paramref name="nowUtcTicks"/>; a time that does not parse counts as long ago.
    /// </summary>
    public static bool IsFeedingCoolingDown(string? lastFeeding, long nowUtcTicks)
    {
        var elapsed = (nowUtcTicks - LogicMain.GetTimeTick(lastFeeding)) / 10000.0;
        return elapsed < MessageID.feeding_cd;
    }

    /// <summary>The buttons that act on a rose (information, fuse, give, AR) are enabled exactly when the account has a rose.</summary>
    public void SetMainButtonState()
    {
        var hasRose = AppUser.Instance.mAccountData?.roseList is { Count: > 0 };
        SetEnabled(Button_Info, hasRose);
        SetEnabled(Button_Compose, hasRose);
        SetEnabled(Button_Give, hasRose);
        SetEnabled(ARButton, hasRose);
    }

    /// <summary>Enables the water button (the feed-state check found the current rose ready).</summary>
    public void EnableWater() => SetEnabled(Button_Water, true);

    /// <summary>
    /// A feeding was answered for the rose on show: the watering effect plays on the button, which waits a day,
    /// and the page shows the account copy as it is now (the stock and the streak the answer brought).
    /// </summary>
    public void ShowFed()
    {
        if (Button_Water is { } water && ResourceManager.Instance.GetResourceById(WaterEffectResId) is { } effect)
        {
            effect.Transform.SetParent(water.Transform, worldPositionStays: true);
            StartRoutine(DestroyLater(effect));
        }
        ShowAccount(AppUser.Instance.Account);
        SetEnabled(Button_Water, false);
        Guide?.Watered();
    }

    /// <summary>
    /// Takes a screenshot of the whole window once the current frame has been drawn, writes it as
    /// <see cref="ScreenShotFile"/> in the persistent data folder, waits a moment and calls
    /// <paramref name="action"/>. A backend that cannot read its picture writes nothing.
    /// </summary>
    public Routine CaptureByRect(Action? action) => StartRoutine(Capture(action));

    private static IEnumerator Capture(Action? action)
    {
        var engine = EngineContext.Running;
        var request = engine.Capture.Request();
        yield return request;
        if (request.Frame is { } frame)
            engine.Writer.Enqueue(ScreenShotPath, frame.EncodeOpaquePng());
        else
            GameDebug.LogWarning("The screen could not be read; no screenshot was written");
        yield return AfterCapture;
        action?.Invoke();
    }

    private static IEnumerator DestroyLater(GameObject effect)
    {
        yield return EffectLife;
        if (!effect.IsDestroyed) effect.Destroy();
    }

    private void ShowGene(RoseData? rose)
    {
        if (Gene is null) return;
        Gene.GameObject.SetActive(rose is not null);
        if (rose is null || Gene.GameObject.Find("Text")?.GetComponent<UiLabel>() is not { } text) return;
        var halves = FlowerModule.Instance.GetGeneStrings(rose.id);
        text.Text = "#" + halves[0] + "*" + halves[1];
        // The rose's own name stands above its number once it has one.
        if (Gene.GameObject.Find("Name") is { } nameLine)
        {
            var name = FlowerModule.NameOf(rose);
            nameLine.SetActive(name.Length > 0);
            if (nameLine.Find("Text")?.GetComponent<UiLabel>() is { } label) label.Text = name;
        }
    }

    private void ShowStreak(RoseData rose)
    {
        if (Time is not null) Time.Text = rose.feedingContinues.ToString(CultureInfo.InvariantCulture);
    }

    private void OnGiveClick(UiButton button) => getLogic<GiveUILogic>()?.ShowUI();

    private void OnShareClick(UiButton button) => CaptureByRect(OnCaptured);

    private void OnCaptured() => getLogic<BottomMenuLogic>()?.ShowUI();

    private void OnInfoClick(UiButton button)
    {
        getLogic<InfoBuyUILogic>()?.ShowMyFlowerInfo();
        getLogic<BottomBarUILogic>()?.CloseUI();
    }

    private void OnWaterClick(UiButton button)
    {
        if ((AppUser.Instance.mAccountData?.waterNum ?? 0) == 0) return;
        FlowerModule.Instance.FeedFlower2Server();
    }

    private void OnComposeClick(UiButton button)
    {
        getLogic<FuseUILogic>()?.ShowUI();
        getLogic<BottomBarUILogic>()?.CloseUI();
    }

    private void OnARClick(UiButton button) => getLogic<ARPageUILogic>()?.ShowUI();

    private void OnBagClick(UiButton button) => getLogic<MyFlowerUILogic>()?.ShowUI();

    private static void Connect(UiButton? button, Action<UiButton> onClick)
    {
        if (button is not null) button.Click += onClick;
    }

    private static void SetEnabled(UiButton? button, bool enabled)
    {
        if (button is not null) button.IsEnabled = enabled;
    }

    /// <summary>Now on the engine's wall clock, in universal-time ticks.</summary>
    private static long NowTicks => EngineContext.Running.WallClock.GetUtcNow().UtcTicks;
}
