namespace Velloria.App.Ui.Screens;

/// <summary>The user centre: account id, balance and settings.</summary>
public sealed class UserCenterUILogic : UILogic
{
}
