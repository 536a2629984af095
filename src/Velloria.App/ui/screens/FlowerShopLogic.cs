namespace Velloria.App.Ui.Screens;

/// <summary>The shop.</summary>
public sealed class FlowerShopLogic : UILogic
{
}
