namespace Velloria.App.Net;

/// <summary>Gives the account a new nickname, the name its gifts are sent under (a request of the app's own).</summary>
public sealed class setNicknameRequest : RequestBaseData
{
    public string name = string.Empty;

    public setNicknameRequest()
    {
        messageId = MessageID.NicknameRequest;
    }
}
