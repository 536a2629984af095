namespace Velloria.App.Ui.Screens;

/// <summary>Giving a rose to another phone number.</summary>
public sealed class GiveUILogic : UILogic
{
    /// <summary>After a give answer: the give screen closes (closing it when closed does nothing).</summary>
    public void responseSendFlower() => CloseUI();
}
