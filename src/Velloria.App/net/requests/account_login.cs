namespace Velloria.App.Net;

/// <summary>Opens the account with the activation token; the answer names the game server.</summary>
public sealed class account_login : RequestBaseData
{
    public string country = string.Empty;

    public account_login()
    {
        messageId = MessageID.LoginRequest;
    }
}
