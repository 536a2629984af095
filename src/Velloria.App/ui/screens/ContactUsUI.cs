namespace Velloria.App.Ui.Screens;

/// <summary>The contact page's view.</summary>
public sealed class ContactUsUI : BaseUIInterface
{
}
