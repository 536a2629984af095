namespace Velloria.App.Account;

/// <summary>The selection screen of the sign-in.</summary>
public sealed class SelectUILogic : UILogic
{
}
