namespace Velloria.App.Ui.Screens;

/// <summary>The rose information view with its feeding history.</summary>
public sealed class InfoBuyUI : BaseUIInterface
{
}
