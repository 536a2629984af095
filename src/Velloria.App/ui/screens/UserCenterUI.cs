using System;
using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Reminders;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The user centre's view: the account's id and balance, its gifts, code exchange, the contact,
/// agreement and help pages, sign-out, and a row of tabs like the bottom bar's. The labels show the
/// account copy: the view binds to it while it lives, so a redeemed code or an accepted gift shows at
/// once. The widgets are set in the page's template.
/// </summary>
public sealed class UserCenterUI : BaseUIInterface
{
    /// <summary>Language texts of the "coming soon" notice of the rose tab.</summary>
    public const int NoticeTitleText = 9, ComingSoonText = 8;

    /// <summary>Language texts holding the agreement and help pages' web addresses.</summary>
    public const int AgreementUrlText = 65, HelpUrlText = 66;

    /// <summary>The wallet keeps thousandths of the unit shown.</summary>
    public const double BalanceUnit = 1000.0;

    public UiButton? Button_Main;
    public UiButton? Button_Flower;
    public UiButton? Button_Shop;
    public UiButton? Button_Loginfo;

    /// <summary>The account's id.</summary>
    public UiLabel? UID;

    /// <summary>The wallet balance.</summary>
    public UiLabel? ZOL_NUM;

    public UiButton? NoticeButton;
    public UiButton? Button_Exchange;
    public UiButton? Button_ContactUs;
    public UiButton? Button_Agreement;
    public UiButton? Button_Problem;
    public UiButton? ExitButton;

    /// <summary>Present in the page; it has no action.</summary>
    public UiButton? ContactUsButton;

    /// <summary>The account's name.</summary>
    public UiLabel? UserName;

    /// <summary>Opens <see cref="NameEditor"/> with the account's name.</summary>
    public UiButton? EditName;

    /// <summary>The popup that edits the nickname.</summary>
    public NameEditor? NameEditor;

    /// <summary>What a ZOL is, under the balance.</summary>
    public UiLabel? UnitNote;

    /// <summary>The badge on the gifts row with the number of gifts waiting; hidden without gifts.</summary>
    public GameObject? GiftBadge;
    public UiLabel? GiftCount;

    /// <summary>The account's notices (the gifts page's Notices tab), with the badge of the unread ones.</summary>
    public UiButton? NoticesButton;
    public GameObject? NoticeBadge;
    public UiLabel? NoticeCount;

    /// <summary>The reminder switches: a button that opens their panel, one switch a kind, and the panel's close.</summary>
    public UiButton? RemindersButton;
    public GameObject? RemindersPanel;
    public UiButton? RemindWatering;
    public UiButton? RemindGifts;
    public UiButton? RemindReturns;
    public UiButton? RemindersDone;

    /// <summary>Switches the app's language; its caption names the other language, in that language.</summary>
    public UiButton? LanguageButton;
    public UiLabel? LanguageName;

    private AccountBinding? _account;
    private Action? _onNotices;

    private static readonly Func<int, string> BalanceText = FormatBalance;

    /// <summary>The balance figure: a balance that grew (a redeemed code) counts up to its new value.</summary>
    private FigureCountUp? _balance;

    /// <summary>The balance figure's count (tests look at it).</summary>
    public FigureCountUp? BalanceCount => _balance;

    protected override void OnUpdate() => _balance?.Step(EngineContext.Running.Time.DeltaTime);

    protected override void OnCreate()
    {
        Connect(Button_Main, OnMainClick);
        Connect(Button_Flower, OnFlowerClick);
        Connect(Button_Shop, OnShopClick);
        Connect(Button_Loginfo, OnLoginfoClick);
        Connect(NoticeButton, OnNoticeClick);
        Connect(Button_Exchange, OnExchangeClick);
        Connect(Button_ContactUs, OnContactUsClick);
        Connect(Button_Agreement, OnAgreementClick);
        Connect(Button_Problem, OnProblemClick);
        Connect(ExitButton, OnExitClick);
        Connect(NoticesButton, OnNoticesClick);
        Connect(RemindersButton, _ => ShowReminders(true));
        Connect(RemindersDone, _ => ShowReminders(false));
        Connect(RemindWatering, _ => Flip(ReminderKind.Watering));
        Connect(RemindGifts, _ => Flip(ReminderKind.GiftArrived));
        Connect(RemindReturns, _ => Flip(ReminderKind.RoseReturned));
        Connect(EditName, OnEditNameClick);
        if (NameEditor is not null) NameEditor.Saved += name => Roses.FlowerModule.Instance.Rename(name);
        Connect(LanguageButton, OnLanguageClick);
        ShowLanguage();
        if (Button_Loginfo is not null) Button_Loginfo.Ticked = true;
        _account = AppUser.Instance.Account.Bind(ShowAccount);
        _onNotices = ShowUnread;
        NoticeBoard.Instance.Changed += _onNotices;
        ShowUnread();
        ShowSwitches();
    }

    protected override void OnDestroy()
    {
        _account?.Dispose();
        if (_onNotices is not null) NoticeBoard.Instance.Changed -= _onNotices;
    }

    private void ShowUnread()
    {
        var unread = NoticeBoard.Instance.Unread;
        NoticeBadge?.SetActive(unread > 0);
        NoticeCount?.Text = unread > 99 ? "99+" : unread.ToString(CultureInfo.InvariantCulture);
    }

    private void OnNoticesClick(UiButton button) => getLogic<ReceiveGiftLogic>()?.ShowNotice();

    private void ShowReminders(bool open)
    {
        ShowSwitches();
        RemindersPanel?.SetActive(open);
    }

    private void Flip(ReminderKind kind)
    {
        var reminders = ReminderModule.Instance;
        reminders.Switch(kind, !reminders.Settings.IsOn(kind));
        ShowSwitches();
    }

    // Each switch is ticked while its kind is on; its knob says so.
    private void ShowSwitches()
    {
        var settings = ReminderModule.Instance.Settings;
        ShowSwitch(RemindWatering, settings.Watering);
        ShowSwitch(RemindGifts, settings.Gifts);
        ShowSwitch(RemindReturns, settings.Returns);
    }

    private static void ShowSwitch(UiButton? button, bool on)
    {
        if (button is null) return;
        button.Ticked = on;
        if (button.GameObject.Find("Knob/State")?.GetComponent<UiLabel>() is { } state) state.Text = on ? "On" : "Off";
    }

    /// <summary>The account's id, name and balance, and the badge with the number of gifts waiting.</summary>
    private void ShowAccount(AccountCopy copy)
    {
        var account = copy.Data;
        UID?.Text = account?.id ?? string.Empty;
        var balance = copy.Wallet?.balance ?? 0;
        var seen = getLogic<UserCenterUILogic>()?.SeenBalance;
        _balance ??= new FigureCountUp(ZOL_NUM, BalanceText);
        _balance.Show(balance, seen?.Before(account?.id));
        seen?.Saw(account?.id, balance);
        UserName?.Text = account?.name ?? string.Empty;
        NameEditor?.Seen(account?.name);
        var gifts = copy.Gifts?.Count ?? 0;
        GiftBadge?.SetActive(gifts > 0);
        GiftCount?.Text = gifts > 99 ? "99+" : gifts.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A wallet balance in thousandths, as shown: at least one integer digit and exactly three decimals, rounded.</summary>
    public static string FormatBalance(int balance) => (balance / BalanceUnit).ToString("0.000", CultureInfo.InvariantCulture);

    private void OnEditNameClick(UiButton button) => NameEditor?.Open(null, AppUser.Instance.Account.Data?.name ?? string.Empty);

    private void OnMainClick(UiButton button) => getLogic<MainUILogic>()?.ShowMainPage();

    private static void OnFlowerClick(UiButton button) => MessageBox.Show(NoticeTitleText, ComingSoonText);

    private static void OnShopClick(UiButton button) => AddressOpener.Open(BottomBarUI.ShopAddress());

    private void OnLoginfoClick(UiButton button)
    {
        if (Button_Main is not null) Button_Main.Ticked = false;
        getLogic<MainUILogic>()?.ShowUserCenterPage();
    }

    private void OnNoticeClick(UiButton button) => getLogic<ReceiveGiftLogic>()?.ShowGift();

    private void OnExchangeClick(UiButton button) => getLogic<ExchangeUILogic>()?.ShowUI();

    private void OnContactUsClick(UiButton button)
    {
        getLogic<ContactUsUILogic>()?.ShowUI();
        getLogic<UserCenterUILogic>()?.CloseUI();
    }

    private static void OnAgreementClick(UiButton button) => OpenPage(AgreementUrlText, "agreement");

    private static void OnProblemClick(UiButton button) => OpenPage(HelpUrlText, "help");

    /// <summary>The language the button switches to: the other of the two the app speaks.</summary>
    internal static string OtherLanguage(string current) =>
        current == Velloria.Localization.LanguageTags.Chinese ? Velloria.Localization.LanguageTags.English : Velloria.Localization.LanguageTags.Chinese;

    private void ShowLanguage()
    {
        // Each language is named in itself, so it can be found by someone who cannot read the other.
        LanguageName?.Text = OtherLanguage(AppLanguage.Instance.Current) == Velloria.Localization.LanguageTags.Chinese ? "中文" : "English";
    }

    private void OnLanguageClick(UiButton button)
    {
        AppLanguage.Instance.Switch(OtherLanguage(AppLanguage.Instance.Current), EngineContext.Running.Settings);
        ShowLanguage();
    }

    private void OnExitClick(UiButton button)
    {
        UserModule.Instance.ExitLogin();
        getLogic<UserCenterUILogic>()?.CloseUI();
    }

    // The pages live on the server the app signs in to, which may not be the configured one.
    private static void OpenPage(int urlText, string what)
    {
        var url = TableManager.Instance.Select<LanguageStringTable>(urlText)?.Content;
        if (string.IsNullOrEmpty(url))
        {
            GameDebug.LogWarning("The " + what + " page has no address (language text " + urlText + ")");
            return;
        }
        AddressOpener.Open(NetService.PageAddress(url));
    }

    private static void Connect(UiButton? button, Action<UiButton> onClick)
    {
        if (button is not null) button.Click += onClick;
    }
}
