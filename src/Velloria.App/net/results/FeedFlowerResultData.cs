namespace Velloria.App.Net;

/// <summary>Answer to a feeding.</summary>
public sealed class FeedFlowerResultData : ResultBaseData
{
    public AccountData? account;
    public int flowerId;
}
