namespace Velloria.App.Ui.Screens;

/// <summary>The list of the user's own roses; the bottom bar is away while it is shown.</summary>
public sealed class MyFlowerUILogic : UILogic
{
    public override void OnShow() => getLogic<BottomBarUILogic>()?.CloseUI();
}
