namespace Velloria.App.Ui.Screens;

/// <summary>The field of the user's roses.</summary>
public sealed class FlowersFieldUILogic : UILogic
{
}
