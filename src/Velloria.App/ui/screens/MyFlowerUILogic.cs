namespace Velloria.App.Ui.Screens;

/// <summary>The list of the user's roses.</summary>
public sealed class MyFlowerUILogic : UILogic
{
}
