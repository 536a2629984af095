namespace Velloria.App.Ui.Screens;

/// <summary>The give popup's view.</summary>
public sealed class GiveUI : BaseUIInterface
{
}
