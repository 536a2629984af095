namespace Velloria.App.Ui.Screens;

/// <summary>The help questions and their answers, from the problem table.</summary>
public sealed class ProblemUILogic : UILogic
{
}
