using Velloria.App.Ui;

namespace Velloria.App.Account;

/// <summary>The user agreement page; it has no state or operations of its own.</summary>
public sealed class AgreementUILogic : UILogic
{
}
