namespace Velloria.App.Ui.Screens;

/// <summary>Redeeming an exchange code.</summary>
public sealed class ExchangeUILogic : UILogic
{
}
