namespace Velloria.App.Net;

/// <summary>Asks for a page of the account's notices, newest first; <see cref="before"/> (a notice's id) pages back, 0 asks for the newest (a request of the app's own).</summary>
public sealed class noticeListRequest : RequestBaseData
{
    public long before = 0;

    public noticeListRequest()
    {
        messageId = MessageID.NoticeListRequest;
    }
}
