namespace Velloria.App.Net;

/// <summary>Asks for one rose by id.</summary>
public sealed class getRoseInfoRequest : RequestBaseData
{
    public int flowerId;

    public getRoseInfoRequest()
    {
        messageId = MessageID.GetFlowerInfoRequest;
    }
}
