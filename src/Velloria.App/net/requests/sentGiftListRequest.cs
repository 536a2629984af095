namespace Velloria.App.Net;

/// <summary>Asks for the gifts the account has sent and what became of each (a request of the app's own).</summary>
public sealed class sentGiftListRequest : RequestBaseData
{
    public sentGiftListRequest()
    {
        messageId = MessageID.SentGiftListRequest;
    }
}
