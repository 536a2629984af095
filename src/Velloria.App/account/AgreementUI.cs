using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Account;

/// <summary>The user agreement page's view; its Back button returns to the user centre.</summary>
public sealed class AgreementUI : BaseUIInterface
{
    public UiButton BackButton = null!;

    protected override void OnCreate() => BackButton.Click += OnBackClick;

    private void OnBackClick(UiButton button)
    {
        getLogic<UserCenterUILogic>()?.ShowUI();
        Close();
    }
}
