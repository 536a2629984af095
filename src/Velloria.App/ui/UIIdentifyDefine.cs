/*
 * Gives names to the screen ids by which UIManager.InitAllUI pairs each registered logic object
 * with its screen table row, so the numbers must agree with both.
 */
namespace Velloria.App.Ui;

/// <summary>The screen ids.</summary>
public static class UIIdentifyDefine
{
    /// <summary>
    /// Ids start above 0, which GetUIID returns for an unknown class name; a screen numbered 0
    /// would be closed by UIManager.CloseUI for such names.
    /// </summary>
    public const int UI_Main = 1;
    public const int UI_BottomBar = 2;
    public const int UI_UserCenter = 3;
    public const int UI_Fuse = 4;
    public const int UI_MyFlower = 5;
    public const int UI_BottomMenu = 6;
    public const int UI_ContactUs = 7;
    public const int UI_FlowersField = 8;
    public const int UI_InfoBuy = 9;
    public const int UI_ReceiveGift = 10;
    public const int UI_Select = 11;
    public const int UI_Shop = 12;
    public const int UI_Give = 13;
    public const int UI_Login = 14;
    public const int UI_BuyNotice = 15;
    public const int UI_Exchange = 16;
    public const int UI_Agreement = 17;
    public const int UI_Problem = 18;
    public const int UI_AR = 19;
}
