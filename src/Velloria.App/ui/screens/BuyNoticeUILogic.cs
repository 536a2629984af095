using Velloria.Engine.Resources;

namespace Velloria.App.Ui.Screens;

/// <summary>The buy notice over the shop: the goods' picture, a text, OK and Cancel.</summary>
public sealed class BuyNoticeUILogic : UILogic
{
    /// <summary>
    /// Shows the notice afresh with <paramref name="notice"/>, <paramref name="texture"/> and the action of its
    /// OK button; OK calls <paramref name="OKCallBack"/> with the button's object and leaves the notice open.
    /// </summary>
    public void ShowNotice(string notice, TextureAsset? texture, CallBackDelegate? OKCallBack)
    {
        // The view is made anew for every notice, so its OK action is always the one given last.
        if (IsShow) CloseUI();
        ShowUI();
        getUI<BuyNoticeUI>()?.Show(notice, texture, OKCallBack);
    }
}
