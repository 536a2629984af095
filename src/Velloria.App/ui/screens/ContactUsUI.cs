using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The contact page's view: how to reach the garden team. Back returns to the user centre; the mail
/// row opens a new message to the team in the system's mail program.
/// </summary>
public sealed class ContactUsUI : BaseUIInterface
{
    public UiButton? BackButton;

    /// <summary>The row with the team's mail address.</summary>
    public UiButton? MailButton;

    /// <summary>The address <see cref="MailButton"/> writes to.</summary>
    public string MailAddress = "support@velloria.example";

    protected override void OnCreate()
    {
        if (BackButton is not null) BackButton.Click += OnBackClick;
        if (MailButton is not null) MailButton.Click += OnMailClick;
    }

    private void OnBackClick(UiButton button)
    {
        getLogic<UserCenterUILogic>()?.ShowUI();
        getLogic<ContactUsUILogic>()?.CloseUI();
    }

    private void OnMailClick(UiButton button) => AddressOpener.Open("mailto:" + MailAddress);
}
