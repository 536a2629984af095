using Velloria.App.Account;
using Velloria.App.Diag;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;

namespace Velloria.App.Tests.Account;

/// <summary>
/// The app booted headless (see <see cref="BootedApp"/>) with no stored user, run past the start-up cover, so the
/// login screen that start-up opened is on show; with the log front switched on.
/// </summary>
internal sealed class LoginScreen : BootedApp
{
    public LoginScreen() : base(passCover: true)
    {
    }

    public static LoginUILogic Login => Logic<LoginUILogic>();

    public LoginUI View => Login.getUI<LoginUI>() ?? throw new InvalidOperationException("The login screen is not shown");
}
