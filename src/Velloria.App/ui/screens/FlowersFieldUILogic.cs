namespace Velloria.App.Ui.Screens;

/// <summary>The flower field: the garden's roses, filtered. It shows the bottom bar on its shop tab.</summary>
public sealed class FlowersFieldUILogic : UILogic
{
    /// <summary>What the field lists; chosen in the selection popup, kept for the run.</summary>
    public FieldFilter Filter { get; set; } = FieldFilter.All;

    public override void OnShow()
    {
        var bar = getLogic<BottomBarUILogic>();
        bar?.ShowUI();
        bar?.CheckButton(BOTTOM_BUTTON.SHOP);
    }

    /// <summary>Does nothing: the field has no source of roses yet.</summary>
    public void TestInitNetFLowers() { }
}
