namespace Velloria.App.Ui.Screens;

/// <summary>The received gifts view.</summary>
public sealed class ReceiveGiftUI : BaseUIInterface
{
}
