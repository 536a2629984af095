namespace Velloria.App.Net;

/// <summary>Asks for the feeding history of one rose.</summary>
public sealed class getDiaryListRequest : RequestBaseData
{
    public int flowerId;

    public getDiaryListRequest()
    {
        messageId = MessageID.DiaryHistory;
    }
}
