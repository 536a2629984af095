namespace Velloria.App.Ui.Screens;

/// <summary>The bottom navigation bar, shown under the main page and the shop.</summary>
public sealed class BottomBarUILogic : UILogic
{
    /// <summary>Ticks a tab; nothing while the bar is not shown.</summary>
    public void CheckButton(BOTTOM_BUTTON button)
    {
        if (!IsShow) return;
        getUI<BottomBarUI>()?.CheckButton(button);
    }
}
