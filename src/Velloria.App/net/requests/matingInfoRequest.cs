namespace Velloria.App.Net;

/// <summary>Fuses two roses into a new one.</summary>
public sealed class matingInfoRequest : RequestBaseData
{
    public int parent1;
    public int parent2;

    public matingInfoRequest()
    {
        messageId = MessageID.MatingFlowerRequest;
    }
}
