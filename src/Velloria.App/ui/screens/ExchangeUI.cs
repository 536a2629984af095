namespace Velloria.App.Ui.Screens;

/// <summary>The exchange code popup's view.</summary>
public sealed class ExchangeUI : BaseUIInterface
{
}
