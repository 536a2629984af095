namespace Velloria.App.Ui.Screens;

/// <summary>The contact page, reached from the user centre.</summary>
public sealed class ContactUsUILogic : UILogic
{
}
