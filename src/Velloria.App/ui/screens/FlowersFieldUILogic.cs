namespace Velloria.App.Ui.Screens;

/// <summary>The flower field: other gardeners' roses. It shows the bottom bar on its shop tab.</summary>
public sealed class FlowersFieldUILogic : UILogic
{
    public override void OnShow()
    {
        var bar = getLogic<BottomBarUILogic>();
        bar?.ShowUI();
        bar?.CheckButton(BOTTOM_BUTTON.SHOP);
    }

    /// <summary>Does nothing: the field has no source of roses yet.</summary>
    public void TestInitNetFLowers() { }
}
