namespace Velloria.App.Ui.Screens;

/// <summary>The purchase notice over the shop.</summary>
public sealed class BuyNoticeUILogic : UILogic
{
}
