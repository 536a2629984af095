namespace Velloria.App.Ui.Screens;

/// <summary>The share menu's view, opened after a screenshot.</summary>
public sealed class BottomMenu : BaseUIInterface
{
}
