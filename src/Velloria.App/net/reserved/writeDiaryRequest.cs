namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class writeDiaryRequest : RequestBaseData
{
    public int flowerId;
    public string? address;
    public string? content;

    public writeDiaryRequest()
    {
        messageId = MessageID.Diary;
    }
}
