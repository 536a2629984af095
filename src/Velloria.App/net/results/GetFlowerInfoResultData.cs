namespace Velloria.App.Net;

/// <summary>Answer to a request for one rose.</summary>
public sealed class GetFlowerInfoResultData : ResultBaseData
{
    public RoseData? roseData;
}
