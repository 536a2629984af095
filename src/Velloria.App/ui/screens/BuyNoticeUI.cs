namespace Velloria.App.Ui.Screens;

/// <summary>The buy confirmation's view over the shop.</summary>
public sealed class BuyNoticeUI : BaseUIInterface
{
}
