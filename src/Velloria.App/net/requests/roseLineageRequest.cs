namespace Velloria.App.Net;

/// <summary>Asks for a rose's family tree, <see cref="depth"/> generations back (0: the server's default; a request of the app's own).</summary>
public sealed class roseLineageRequest : RequestBaseData
{
    public int flowerId;
    public int depth;

    public roseLineageRequest()
    {
        messageId = MessageID.RoseLineageRequest;
    }
}
