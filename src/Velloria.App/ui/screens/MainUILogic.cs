namespace Velloria.App.Ui.Screens;

/// <summary>The main screen: the current rose and its actions.</summary>
public sealed class MainUILogic : UILogic
{
}
