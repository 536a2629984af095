namespace Velloria.App.Ui.Screens;

/// <summary>The user centre's view: account id, balance and the account links.</summary>
public sealed class UserCenterUI : BaseUIInterface
{
}
