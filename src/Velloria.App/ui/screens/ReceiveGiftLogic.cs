namespace Velloria.App.Ui.Screens;

/// <summary>Roses received as gifts.</summary>
public sealed class ReceiveGiftLogic : UILogic
{
}
