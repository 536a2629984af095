namespace Velloria.App.Ui.Screens;

/// <summary>The bottom navigation bar.</summary>
public sealed class BottomBarUILogic : UILogic
{
}
