using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Tests.Account;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The whole app booted headless on a data folder, its servers pointed at a <see cref="SignInServer"/>,
/// driven through its pointer and keyboard. Frames run with real time passing between them while an
/// answer is awaited, since the server answers in real time.
/// </summary>
internal sealed class SignInApp : IDisposable
{
    /// <summary>Frames of the start-up cover (three seconds at 60 frames a second, and a little more).</summary>
    public const int CoverFrames = 190;

    public const string Digits = "13800000000";

    private readonly bool _printWas = GameDebug.isPrintDebugInfo;

    public SignInApp(SignInServer server, string dataDir, bool smsBanner = false)
        : this(server.BaseUrl, dataDir, smsBanner)
    {
    }

    /// <param name="beforeBoot">Runs on the new engine before start-up, e.g. to store a user.</param>
    public SignInApp(string serverUrl, string dataDir, bool smsBanner = false, Action<TestEngine>? beforeBoot = null)
    {
        GameDebug.isPrintDebugInfo = true;
        Engine = new TestEngine(dataDir);
        // After the engine (which resets every static of the app) and before start-up, which may sign in at once.
        NetService.AccountServerOverride = serverUrl;
        SmsNoticeBanner.Reset();
        beforeBoot?.Invoke(Engine);
        Engine.Boot();
        if (smsBanner) Banner = SmsNoticeBanner.Attach();
        Ui = new UiDriver(Engine);
    }

    /// <summary>The phone number as the servers see it: the calling code and the typed digits.</summary>
    public static string Phone(string digits = Digits) => "+86" + digits;

    public TestEngine Engine { get; }

    public UiDriver Ui { get; }

    public SmsNoticeBanner? Banner { get; }

    public static LoginUILogic Login => UIManager.GetUILogic<LoginUILogic>()!;

    public static MainUILogic Main => UIManager.GetUILogic<MainUILogic>()!;

    public static BottomBarUILogic Bar => UIManager.GetUILogic<BottomBarUILogic>()!;

    public void PassCover() => Engine.Host.Step(CoverFrames);

    /// <summary>Runs frames, with real time passing between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Engine.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "timed out waiting for " + what + "; the app's last log lines:\n" + string.Join("\n", Engine.Log.Messages.TakeLast(12)));
    }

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
        StepUntil(() => (code = server.LatestCode(Phone(digits))) is not null, "the text message with the code");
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
        StepUntil(() => Main.IsShow, "the main screen");
    }

    /// <summary>The message boxes open now, oldest first.</summary>
    public List<MessagBoxUI> Boxes() =>
        AppMain.Ins.UI_Root!.Transform.Children
            .Select(t => t.GameObject)
            .Where(g => !g.IsDestroyed)
            .Select(g => g.GetComponent<MessagBoxUI>())
            .OfType<MessagBoxUI>()
            .ToList();

    public IEnumerable<string> LogLines(string text) => Engine.Log.Messages.Where(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Engine.Dispose();
        NetService.AccountServerOverride = null;
        SmsNoticeBanner.Reset();
        GameDebug.isPrintDebugInfo = _printWas;
    }
}
