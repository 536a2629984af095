namespace Velloria.App.Ui.Screens;

/// <summary>Giving a rose to another phone number.</summary>
public sealed class GiveUILogic : UILogic
{
}
