using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>Answer to the sent gifts request: the account's sent gifts, newest first.</summary>
public sealed class SentGiftListResultData : ResultBaseData
{
    public List<SentGiftData>? sentGiftList;
}
