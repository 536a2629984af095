namespace Velloria.App.Net;

/// <summary>Exchanges the verification code typed by the user for a sign-in token and a credential.</summary>
public sealed class active_account : RequestBaseData
{
    public string code = string.Empty;
    public string country = string.Empty;

    public active_account()
    {
        messageId = MessageID.ActiveAccountRequest;
    }
}
