namespace Velloria.App.Net;

/// <summary>Asks what a fuse of two roses may bring, before fusing (a request of the app's own beside the game protocol).</summary>
public sealed class fusePreviewRequest : RequestBaseData
{
    public int parent1;
    public int parent2;

    public fusePreviewRequest()
    {
        messageId = MessageID.FusePreviewRequest;
    }
}
