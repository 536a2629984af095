using Velloria.App.Roses;

namespace Velloria.App.Ui.Screens;

/// <summary>Giving the current rose to another phone number; a popup over the main page, the bar away meanwhile.</summary>
public sealed class GiveUILogic : UILogic
{
    /// <summary>After a give answer: the give screen closes (closing it when closed does nothing).</summary>
    public void responseSendFlower() => CloseUI();

    public override void OnShow() => getLogic<BottomBarUILogic>()?.CloseUI();

    // The main page behind shows the account as it is now: after a gift the rose given away is gone,
    // and with it the last rose perhaps, whose figures and buttons must not stay on the page.
    public override void OnClose()
    {
        getLogic<BottomBarUILogic>()?.ShowUI();
        var main = getLogic<MainUILogic>();
        if (main is not { IsShow: true } || main.getUI<MainUI>() is not { } page) return;
        page.ShowRose(FlowerModule.Instance.GetCurrentShowFlower());
        page.SetMainButtonState();
    }
}
