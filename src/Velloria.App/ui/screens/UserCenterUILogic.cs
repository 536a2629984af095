namespace Velloria.App.Ui.Screens;

/// <summary>The user centre ("Me"): account id, balance, gifts, code exchange, help and sign-out.</summary>
public sealed class UserCenterUILogic : UILogic
{
}
