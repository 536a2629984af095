namespace Velloria.App.Account;

/// <summary>The record of the local account file: phone number, credential and game server address.</summary>
public sealed class UserAccount
{
    public string phone = string.Empty;
    public string pwd = string.Empty;
    public string serverUrl = string.Empty;

    public UserAccount()
    {
    }

    public UserAccount(string phone, string pwd, string serverUrl)
    {
        this.phone = phone ?? string.Empty;
        this.pwd = pwd ?? string.Empty;
        this.serverUrl = serverUrl ?? string.Empty;
    }
}
