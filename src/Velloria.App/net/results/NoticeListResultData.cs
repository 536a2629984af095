using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>Answer to the notices request: a page of the account's notices, newest first, and whether older ones remain.</summary>
public sealed class NoticeListResultData : ResultBaseData
{
    public List<NoticeData>? noticeList;
    public bool more;
}
