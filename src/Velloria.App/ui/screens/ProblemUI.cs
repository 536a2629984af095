namespace Velloria.App.Ui.Screens;

/// <summary>The questions page's view.</summary>
public sealed class ProblemUI : BaseUIInterface
{
}
