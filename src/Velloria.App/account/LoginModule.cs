namespace Velloria.App.Account;

/// <summary>The login module: the sign-in chain of requests and their answers.</summary>
public sealed class LoginModule : GameModule
{
    private static LoginModule? _instance;

    public static LoginModule Instance => _instance ??= new LoginModule();

    /// <summary>Asks for a text-message code for the typed phone digits.</summary>
    public void SendAssign2Server(string phone)
    {
        GameDebug.Log("Code requested for " + phone);
    }

    /// <summary>Exchanges the typed text-message code for a sign-in token.</summary>
    public void ActiveAccount(string code)
    {
        GameDebug.Log("Activation requested with code " + code);
    }

    /// <summary>Signs in again with the stored credential.</summary>
    public void AutoActiveAccount()
    {
        GameDebug.Log("Automatic sign-in requested");
    }

    public override GameModule Init()
    {
        return Instance;
    }

    internal static void Reset() => _instance = null;
}
