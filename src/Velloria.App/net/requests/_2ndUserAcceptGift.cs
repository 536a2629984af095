namespace Velloria.App.Net;

/// <summary>Accepts a rose received as a gift.</summary>
public sealed class _2ndUserAcceptGift : RequestBaseData
{
    public int giftId;

    public _2ndUserAcceptGift()
    {
        messageId = MessageID.GetGiftRequest;
    }
}
