namespace Velloria.App.Ui.Screens;

/// <summary>The tabs of the bottom bar.</summary>
public enum BOTTOM_BUTTON
{
    MAINPAGE = 0,
    SHOP = 1,
    MYINFO = 2,
    MYFLOWER = 3,
    UNKNOWN = 4,
}
