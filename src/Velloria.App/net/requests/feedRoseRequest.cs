/*
 * Names the rose by flowerId, after the base constructor copies the sign-in.
 */
namespace Velloria.App.Net;

/// <summary>Feeds one rose.</summary>
public sealed class feedRoseRequest : RequestBaseData
{
    public int flowerId;

    public feedRoseRequest()
    {
        messageId = MessageID.FeedFlowerRequest;
    }
}
