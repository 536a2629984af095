using Velloria.App.Ui;

namespace Velloria.App.Account;

/// <summary>The selection popup; it has no state or operations of its own.</summary>
public sealed class SelectUILogic : UILogic
{
}
