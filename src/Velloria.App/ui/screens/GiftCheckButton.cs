namespace Velloria.App.Ui.Screens;

/// <summary>The tabs of the gift screen.</summary>
public enum GiftCheckButton
{
    BUTTON_GIFT = 0,
    BUTTON_NOTICE = 1,
    BUTTON_SENT = 2,
}
