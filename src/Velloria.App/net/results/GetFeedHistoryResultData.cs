using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>Answer to a feeding-history request.</summary>
public sealed class GetFeedHistoryResultData : ResultBaseData
{
    public string? flowerId;
    public List<FeedHistoryData>? feedhistoryList;
}
