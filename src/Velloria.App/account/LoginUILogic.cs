namespace Velloria.App.Account;

/// <summary>The login screen.</summary>
public sealed class LoginUILogic : UILogic
{
    /// <summary>Shows the login screen in login mode.</summary>
    public void ShowLogin()
    {
        GameDebug.Log("Login screen requested");
    }
}
