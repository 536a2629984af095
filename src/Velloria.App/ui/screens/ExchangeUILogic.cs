namespace Velloria.App.Ui.Screens;

/// <summary>Redeeming an exchange code; a popup over the user centre.</summary>
public sealed class ExchangeUILogic : UILogic
{
}
