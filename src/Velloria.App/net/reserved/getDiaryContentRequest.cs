namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class getDiaryContentRequest : RequestBaseData
{
    public int flowerId;
    public int diaryId;

    public getDiaryContentRequest()
    {
        messageId = MessageID.DiaryContent;
    }
}
