using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The share menu's view, opened after a screenshot: WeChat, three places still to come, and
/// Cancel. A click on the menu's backdrop, outside its buttons, closes it too.
/// </summary>
public sealed class BottomMenu : BaseUIInterface
{
    /// <summary>Language text of the title of a message box.</summary>
    private const int NoticeTitleText = 9;

    /// <summary>Language text "Coming soon".</summary>
    private const int ComingSoonText = 8;

    public UiButton? Cancel;
    public UiButton? Favorites;
    public UiButton? BookMark;
    public UiButton? ReadList;
    public UiButton? Action;

    /// <summary>The menu's backdrop; a click on it closes the menu.</summary>
    public UiButton? Backdrop;

    protected override void OnCreate()
    {
        if (Cancel is not null) Cancel.Click += OnCloseClick;
        if (Backdrop is not null) Backdrop.Click += OnCloseClick;
        if (Favorites is not null) Favorites.Click += OnFavoritesClick;
        if (BookMark is not null) BookMark.Click += OnComingSoonClick;
        if (ReadList is not null) ReadList.Click += OnComingSoonClick;
        if (Action is not null) Action.Click += OnComingSoonClick;
    }

    private void OnCloseClick(UiButton button) => getLogic<BottomMenuLogic>()?.CloseUI();

    private void OnFavoritesClick(UiButton button) => getLogic<BottomMenuLogic>()?.Share2WChat();

    private static void OnComingSoonClick(UiButton button) => MessageBox.Show(NoticeTitleText, ComingSoonText);
}
