namespace Velloria.App.Ui.Screens;

/// <summary>The help questions.</summary>
public sealed class ProblemUILogic : UILogic
{
}
