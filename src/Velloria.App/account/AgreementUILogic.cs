namespace Velloria.App.Account;

/// <summary>The user agreement page.</summary>
public sealed class AgreementUILogic : UILogic
{
}
