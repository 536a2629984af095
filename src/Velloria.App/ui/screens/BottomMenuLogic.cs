namespace Velloria.App.Ui.Screens;

/// <summary>The share menu over the main screen.</summary>
public sealed class BottomMenuLogic : UILogic
{
}
