using Velloria.App.Account;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The whole app booted headless (see <see cref="BootedApp"/>) on a data folder, its account servers pointed at a
/// <see cref="SignInServer"/>, with the steps of a sign-in as a user takes them.
/// </summary>
internal sealed class SignInApp : BootedApp
{
    public const string Digits = "13800000000";

    /// <param name="smsBanner">Shows the server's text messages in this app's banner, as the desktop program does.</param>
    public SignInApp(SignInServer server, string dataDir, bool smsBanner = false)
        : base(dataDir, accountServer: server.BaseUrl)
    {
        if (!smsBanner) return;
        server.SmsTo = Session.Sms;
        Banner = SmsNoticeBanner.Attach();
    }

    /// <param name="beforeBoot">Runs on the new engine before start-up, e.g. to store a user.</param>
    public SignInApp(string serverUrl, string dataDir, Action<TestEngine>? beforeBoot = null)
        : base(dataDir, accountServer: serverUrl, beforeBoot: beforeBoot)
    {
    }

    /// <summary>The phone number as the servers see it: the calling code and the typed digits.</summary>
    public static string Phone(string digits = Digits) => "+86" + digits;

    public SmsNoticeBanner? Banner { get; }

    public static LoginUILogic Login => Logic<LoginUILogic>();

    public static MainUILogic Main => Logic<MainUILogic>();

    public static BottomBarUILogic Bar => Logic<BottomBarUILogic>();

    /// <summary>Types the digits into the phone field and asks for a code.</summary>
    public void RequestCode(string digits = Digits)
    {
        Ui.Type("Account", digits);
        Ui.Click("SendAssign");
    }

    /// <summary>Waits for the text message to the phone and returns its code.</summary>
    public string WaitForCode(SignInServer server, string digits = Digits)
    {
        string? code = null;
        StepUntil("the text message with the code", () => (code = server.LatestCode(Phone(digits))) is not null);
        return code!;
    }

    /// <summary>Ticks the agreement (when it is not), types the code and presses the sign-in button.</summary>
    public void EnterCode(string code)
    {
        if (!Login.getUI<LoginUI>()!.Agreement.Ticked) Ui.Click("CheckAgreement");
        var password = Login.getUI<LoginUI>()!.Password;
        if (password.Value.Length > 0) password.Value = string.Empty;
        Ui.Type("Password", code);
        Ui.Click("LoginBtn");
    }

    /// <summary>Signs in through the login screen as a user does, until the main screen is shown.</summary>
    public void SignIn(SignInServer server, string digits = Digits)
    {
        PassCover();
        RequestCode(digits);
        EnterCode(WaitForCode(server, digits));
        StepUntil("the main screen", () => Main.IsShow);
    }
}
