using Velloria.App.Core;
using Velloria.App.Tables;

namespace Velloria.App.Ui.Screens;

/// <summary>The share menu over the main screen; while it is open the bottom bar is away.</summary>
public sealed class BottomMenuLogic : UILogic
{
    /// <summary>Language text of the comment of a post to WeChat.</summary>
    public const int WChatCommentText = 57;

    public const string WChatTitle = "标题";

    public const string WboTitle = "【Velloria】这是我养的区块链数字玫瑰，漂亮吧！你也可以养一朵";

    public override void OnShow() => getLogic<BottomBarUILogic>()?.CloseUI();

    public override void OnClose()
    {
        var bar = getLogic<BottomBarUILogic>();
        bar?.ShowUI();
        bar?.CheckButton(BOTTOM_BUTTON.MAINPAGE);
    }

    /// <summary>Shares the screenshot to WeChat; nothing without a sharing component.</summary>
    public void Share2WChat()
    {
        var comment = TableManager.Instance.Select<LanguageStringTable>(WChatCommentText)?.Content;
        Share(SharePlatform.WeChat, WChatTitle, comment);
    }

    /// <summary>Shares the screenshot to Sina Weibo; nothing without a sharing component.</summary>
    public void Share2Wbo() => Share(SharePlatform.SinaWeibo, WboTitle, null);

    private static void Share(SharePlatform platform, string title, string? comment)
    {
        if (AppMain.Ins?.SocialShare is not { } share) return;
        share.ShowShareEditor(platform, MainUI.ScreenShotPath, title, comment);
    }
}
