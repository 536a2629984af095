namespace Velloria.App.Ui.Screens;

/// <summary>Roses received as gifts: a page with a gift tab (the account's gifts), a notice tab, and a sent tab (the gifts the account gave).</summary>
public sealed class ReceiveGiftLogic : UILogic
{
    // The tab a show opens on; a show without a tab named keeps the last one.
    private GiftCheckButton _tab = GiftCheckButton.BUTTON_GIFT;

    /// <summary>Shows the gift screen on its gift tab.</summary>
    public void ShowGift() => ShowOn(GiftCheckButton.BUTTON_GIFT);

    /// <summary>Shows the gift screen on its notice tab.</summary>
    public void ShowNotice() => ShowOn(GiftCheckButton.BUTTON_NOTICE);

    private void ShowOn(GiftCheckButton tab)
    {
        _tab = tab;
        if (IsShow) getUI<ReceiveGiftUI>()?.SelectOperation(tab);
        else ShowUI();
    }

    // The list is filled once per show, for the tab the show was asked for.
    public override void OnShow() => getUI<ReceiveGiftUI>()?.SelectOperation(_tab);

    /// <summary>Shows the gift screen on its sent tab.</summary>
    public void ShowSent() => ShowOn(GiftCheckButton.BUTTON_SENT);

    /// <summary>The sent gifts came from the server: the sent tab lists them; nothing when the screen is not shown.</summary>
    public void sentGiftsArrived(System.Collections.Generic.IReadOnlyList<Velloria.App.Net.SentGiftData> gifts)
    {
        if (!IsShow) return;
        getUI<ReceiveGiftUI>()?.ShowSentGifts(gifts);
    }

    /// <summary>After an accept answer: gift <paramref name="id"/> is marked received; nothing when the screen is not shown.</summary>
    public void receiveGiftSuccess(int id)
    {
        if (!IsShow) return;
        getUI<ReceiveGiftUI>()?.handleRceive(id);
    }
}
