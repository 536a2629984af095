namespace Velloria.App.Net;

/// <summary>Asks for a text-message verification code for a phone number.</summary>
public sealed class send_vcode : RequestBaseData
{
    public string country = string.Empty;
    public string sign = string.Empty;

    public send_vcode()
    {
        messageId = MessageID.GetAccountRequest;
    }
}
