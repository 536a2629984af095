namespace Velloria.App.Ui.Screens;

/// <summary>Giving the current rose to another phone number; a popup over the main page, the bar away meanwhile.</summary>
public sealed class GiveUILogic : UILogic
{
    /// <summary>After a give answer: the give screen closes (closing it when closed does nothing).</summary>
    public void responseSendFlower() => CloseUI();

    public override void OnShow() => getLogic<BottomBarUILogic>()?.CloseUI();

    // The main page behind follows the account copy by itself: after a gift the rose given away is gone
    // from it, and with it the last rose perhaps, whose figures and buttons go from the page too.
    public override void OnClose() => getLogic<BottomBarUILogic>()?.ShowUI();
}
