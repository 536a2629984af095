namespace Velloria.App.Net;

/// <summary>Answer to accepting a gift.</summary>
public sealed class GetGiftResultData : ResultBaseData
{
    public AccountData? account;
    public string? giftId;
}
