namespace Velloria.App.Ui.Screens;

/// <summary>The bottom tab bar's view.</summary>
public sealed class BottomBarUI : BaseUIInterface
{
}
