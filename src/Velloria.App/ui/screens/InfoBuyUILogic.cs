namespace Velloria.App.Ui.Screens;

/// <summary>A rose's information and feeding history.</summary>
public sealed class InfoBuyUILogic : UILogic
{
}
