using Velloria.App.Diag;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.Engine;

namespace Velloria.App.Account;

/// <summary>
/// The login screen's logic: shows the screen in login or register mode, shows error texts on it,
/// and ends a running code count-down when the screen closes.
/// </summary>
public sealed class LoginUILogic : UILogic
{
    /// <summary>Language text of the sign-in button, login mode.</summary>
    public const int LoginCaptionText = 14;

    /// <summary>Language text of the sign-in button, register mode.</summary>
    public const int RegisterCaptionText = 15;

    /// <summary>Language text of the heading, register mode.</summary>
    public const int RegisterHeadingText = 16;

    /// <summary>Language texts of the heading in login mode: a new installation, and one signed in on before.</summary>
    public const int WelcomeText = 230;
    public const int WelcomeBackText = 231;

    // The view on show; kept because the screen's object is already forgotten when OnClose runs.
    private LoginUI? view;

    /// <summary>Shows the login screen in login mode.</summary>
    public void ShowLogin()
    {
        GameDebug.Log("Login screen requested");
        ShowUI();
        var ui = getUI<LoginUI>();
        if (ui is null) return;
        SetShown(ui.Name, false);
        SetShown(ui.Signup, false);
        SetShown(ui.AccountText, false);
        ui.OkText.Text = LanguageText(LoginCaptionText);
        ui.LoginText.Text = LanguageText(AppUser.SignedInBefore ? WelcomeBackText : WelcomeText);
    }

    /// <summary>Shows the login screen in register mode.</summary>
    public void ShowRegister()
    {
        ShowUI();
        var ui = getUI<LoginUI>();
        if (ui is null) return;
        SetShown(ui.Name, true);
        SetShown(ui.AccountText, true);
        SetShown(ui.Signup, false);
        ui.LoginText.Text = LanguageText(RegisterHeadingText);
        ui.OkText.Text = LanguageText(RegisterCaptionText);
    }

    /// <summary>Shows language text <paramref name="errId"/> in the screen's error line (nothing while the screen is closed).</summary>
    public void ShowError(int errId)
    {
        var ui = getUI<LoginUI>();
        if (ui is null) return;
        ui.Error.Text = LanguageText(errId);
        ui.RefreshHint();
    }

    public override void OnShow() => view = getUI<LoginUI>();

    public override void OnClose()
    {
        view?.StopValition();
        view = null;
    }

    private static void SetShown(Component widget, bool shown) => widget.GameObject.SetActive(shown);

    private static string LanguageText(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? string.Empty;
}
