namespace Velloria.App.Ui.Screens;

/// <summary>The shop's view.</summary>
public sealed class FlowerShop : BaseUIInterface
{
}
