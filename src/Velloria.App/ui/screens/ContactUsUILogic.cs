namespace Velloria.App.Ui.Screens;

/// <summary>The contact page.</summary>
public sealed class ContactUsUILogic : UILogic
{
}
