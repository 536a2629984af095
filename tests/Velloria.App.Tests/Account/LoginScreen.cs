using Velloria.App.Account;
using Velloria.App.Diag;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;

namespace Velloria.App.Tests.Account;

/// <summary>
/// The app booted headless with no stored user, run past the start-up cover, so the login screen
/// that start-up opened is on show; with the log front switched on.
/// </summary>
internal sealed class LoginScreen : IDisposable
{
    /// <summary>Frames of the start-up cover (three seconds at 60 frames a second, and a little more).</summary>
    private const int CoverFrames = 190;

    private readonly bool _printWas;

    public LoginScreen()
    {
        _printWas = GameDebug.isPrintDebugInfo;
        GameDebug.isPrintDebugInfo = true;
        Engine = new TestEngine();
        Engine.Boot();
        Engine.Host.Step(CoverFrames);
        Ui = new UiDriver(Engine);
    }

    public TestEngine Engine { get; }

    public UiDriver Ui { get; }

    public static LoginUILogic Logic => UIManager.GetUILogic<LoginUILogic>()!;

    public LoginUI View => Logic.getUI<LoginUI>() ?? throw new InvalidOperationException("The login screen is not shown");

    /// <summary>Log lines of the app that contain <paramref name="text"/>.</summary>
    public IEnumerable<string> LogLines(string text) => Engine.Log.Messages.Where(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Engine.Dispose();
        GameDebug.isPrintDebugInfo = _printWas;
    }
}
