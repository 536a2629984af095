namespace Velloria.App.Net;

/// <summary>Gives a rose to another user by phone number.</summary>
public sealed class sendRoseRequest : RequestBaseData
{
    public string? to;
    public int roseId;
    public string address = "address";
    public string? message;

    public sendRoseRequest()
    {
        messageId = MessageID.GiftFlowerRequest;
    }
}
