using Velloria.App.Net;
using Velloria.App.Reminders;
using Velloria.App.Util;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// A row of the Notices tab: a short sentence of what happened (a gift accepted, a gift come back, a code
/// redeemed, a new seed, the first rose), when, and a "New" mark while it is unread. The marks' look is the template's.
/// </summary>
[BoundByTemplate]
public sealed class NoticeItem : Component
{
    public UiLabel? Text;
    public UiLabel? Date;
    public GameObject? UnreadMark;
    public UiSprite? Icon;

    /// <summary>The notice shown.</summary>
    [NotSerialized]
    public long NoticeID;

    public void Show(NoticeData notice, bool unread)
    {
        NoticeID = notice.id;
        Text?.Text = SentenceOf(notice);
        Date?.Text = ShownTime.Of(notice.time);
        UnreadMark?.SetActive(unread);
        Icon?.Sprite = notice.kind switch
        {
            NoticeData.GiftAccepted or NoticeData.GiftReturned => "icon_gift",
            NoticeData.CodeRedeemed => "icon_ticket",
            NoticeData.Fused => "icon_fuse",
            _ => "icon_seed",
        };
    }

    /// <summary>The sentence of a notice, from the language table.</summary>
    public static string SentenceOf(NoticeData notice) => notice.kind switch
    {
        NoticeData.GiftAccepted => ReminderTexts.Format(ReminderTexts.NoticeAccepted, notice.roseId, notice.who),
        NoticeData.GiftReturned => ReminderTexts.Format(ReminderTexts.NoticeReturned, notice.roseId, notice.who),
        NoticeData.CodeRedeemed => ReminderTexts.Format(ReminderTexts.NoticeCode, notice.roseId),
        NoticeData.Fused => ReminderTexts.Format(ReminderTexts.NoticeFused, notice.roseId),
        _ => ReminderTexts.Format(ReminderTexts.NoticeFirstRose, notice.roseId),
    };
}
