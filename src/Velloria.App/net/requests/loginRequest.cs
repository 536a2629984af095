namespace Velloria.App.Net;

/// <summary>Signs in on the game server; the answer carries the whole account.</summary>
public sealed class loginRequest : RequestBaseData
{
    public loginRequest()
    {
        messageId = MessageID.LoginRequest;
    }
}
