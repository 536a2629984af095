namespace Velloria.App.Ui.Screens;

/// <summary>The main screen's view: the current rose's page with its action buttons.</summary>
public sealed class MainUI : BaseUIInterface
{
}
