namespace Velloria.App.Net;

/// <summary>Answer to a gift.</summary>
public sealed class GiftFlowerResultData : ResultBaseData
{
    public AccountData? account;
    public string? flowerId;
}
