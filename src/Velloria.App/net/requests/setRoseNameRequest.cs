namespace Velloria.App.Net;

/// <summary>Gives a rose of the account a name (a request of the app's own).</summary>
public sealed class setRoseNameRequest : RequestBaseData
{
    public int flowerId;
    public string name = string.Empty;

    public setRoseNameRequest()
    {
        messageId = MessageID.RoseNameRequest;
    }
}
