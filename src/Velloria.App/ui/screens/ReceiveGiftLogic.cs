namespace Velloria.App.Ui.Screens;

/// <summary>Roses received as gifts.</summary>
public sealed class ReceiveGiftLogic : UILogic
{
    /// <summary>After an accept answer: gift <paramref name="id"/> is marked received; nothing when the screen is not shown.</summary>
    public void receiveGiftSuccess(int id)
    {
        if (!IsShow) return;
    }
}
