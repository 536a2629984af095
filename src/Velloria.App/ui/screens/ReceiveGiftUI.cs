using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Reminders;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Util;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The gift page's view: a gift tab listing the account's gifts, each with its rose drawn as an icon
/// once the server has sent the rose, and a notice tab, and a sent tab listing the gifts the account gave and what became of them. A click on a gift asks to accept it; the row
/// is marked received when the server's answer comes. The widgets are set in the page's template.
/// </summary>
public sealed class ReceiveGiftUI : BaseUIInterface
{
    /// <summary>Language text after the sender's name in a gift row.</summary>
    public const int SenderSuffixText = 21;

    /// <summary>Language text of the title and message of the accept confirmation.</summary>
    public const int AcceptText = 22;

    public UiButton? BackButton;
    public UiButton? Gift;
    public UiButton? Notice;
    public UiButton? Sent;

    /// <summary>The page title: ticked on the notice tab, clear on the gift tab.</summary>
    public UiButton? ChangeTitle;

    public UiScrollView? GiftContainer;
    public UiScrollView? NoticeContainer;
    public UiTable? GiftGrid;
    public UiTable? NoticeGrid;

    /// <summary>The sent tab's page and its rows: the gifts the account gave, as the server last listed them.</summary>
    public UiScrollView? SentContainer;
    public UiTable? SentGrid;

    /// <summary>What the sent tab shows when the account has given nothing.</summary>
    public GameObject? SentEmpty;

    /// <summary>What the sent tab shows while its list is on its way from the server.</summary>
    public GameObject? SentLoading;

    /// <summary>What the gift tab shows while the account has no gifts.</summary>
    public GameObject? GiftEmpty;

    /// <summary>What the notice tab shows while the account has no notices.</summary>
    public GameObject? NoticeEmpty;

    /// <summary>Asks for older notices; shown while the server has more.</summary>
    public UiButton? NoticeOlder;

    /// <summary>The badge on the notice tab with the number of unread notices; hidden without any.</summary>
    public GameObject? NoticeBadge;

    /// <summary>The newest notice read when the notice tab was opened: newer rows are marked new for this visit.</summary>
    [NotSerialized]
    public long noticesReadAtOpen = -1;

    /// <summary>Rows whose accept request waits for its answer, by gift id.</summary>
    [NotSerialized]
    public Dictionary<int, GiftItem> receiveMap = new();

    /// <summary>The tab shown.</summary>
    [NotSerialized]
    public GiftCheckButton shownTab = GiftCheckButton.BUTTON_GIFT;

    /// <summary>The last confirmation box shown.</summary>
    [NotSerialized]
    public MessageBox? box;

    private UIDelegateHandle? _onSelect;
    private System.Action? _onNotices;

    protected override void OnCreate()
    {
        if (Notice is not null) Notice.Click += OnNoticeClick;
        if (Gift is not null) Gift.Click += OnGiftClick;
        if (Sent is not null) Sent.Click += OnSentClick;
        if (BackButton is not null) BackButton.Click += OnBackClick;
        if (NoticeOlder is not null) NoticeOlder.Click += OnOlderClick;
        _onNotices ??= OnNoticesChanged;
        NoticeBoard.Instance.Changed += _onNotices;
        ShowNoticeBadge();
    }

    /// <summary>Switches to a tab; the gift tab lists the account's gifts afresh.</summary>
    public void SelectOperation(GiftCheckButton button)
    {
        shownTab = button;
        SetTabs(button);
        switch (button)
        {
            case GiftCheckButton.BUTTON_GIFT:
                FillGifts();
                break;
            case GiftCheckButton.BUTTON_SENT:
                AskSentGifts();
                break;
            case GiftCheckButton.BUTTON_NOTICE:
                OpenNotices();
                break;
        }
    }

    // The notices as the board has them now, asked for afresh; the unread ones stay marked for this visit.
    private void OpenNotices()
    {
        var board = NoticeBoard.Instance;
        noticesReadAtOpen = board.ReadUpTo;
        board.Request();
        FillNotices();
    }

    private void OnNoticesChanged()
    {
        ShowNoticeBadge();
        if (shownTab == GiftCheckButton.BUTTON_NOTICE) FillNotices();
    }

    private void ShowNoticeBadge()
    {
        var unread = NoticeBoard.Instance.Unread;
        NoticeBadge?.SetActive(unread > 0);
        if (NoticeBadge?.Find("Count")?.GetComponent<UiLabel>() is { } count) count.Text = unread > 99 ? "99+" : unread.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Lists the board's notices, newest first; once they have come, every one is read (the rows keep their marks for this visit).</summary>
    private void FillNotices()
    {
        if (NoticeGrid is null) return;
        var board = NoticeBoard.Instance;
        NoticeGrid.Clear();
        foreach (var notice in board.Notices)
        {
            var item = NoticeGrid.AddRow().GetComponent<NoticeItem>();
            if (item is null)
            {
                GameDebug.LogError("The notice list's row template has no NoticeItem");
                return;
            }
            item.Show(notice, notice.id > noticesReadAtOpen);
        }
        NoticeGrid.Reposition();
        // Empty once nothing is on its way: a list being asked for is not yet known to be empty.
        NoticeEmpty?.SetActive(board.Notices.Count == 0 && !board.Pending);
        NoticeOlder?.GameObject.SetActive(board.More);
        if (board.Loaded) board.MarkAllRead();
    }

    private void OnOlderClick(UiButton button) => NoticeBoard.Instance.RequestOlder();

    /// <summary>Marks the waiting row of gift <paramref name="giftId"/> received; nothing when no row waits for it.</summary>
    public void handleRceive(int giftId)
    {
        if (!receiveMap.Remove(giftId, out var item)) return;
        if (item.IsDestroyed || item.GameObject.IsDestroyed) return;
        item.ShowReceived(true);
    }

    /// <summary>Lists the account's sent gifts as the server answered, newest first; an answer for a tab no longer shown is dropped.</summary>
    public void ShowSentGifts(IReadOnlyList<SentGiftData> gifts)
    {
        if (shownTab != GiftCheckButton.BUTTON_SENT || SentGrid is null) return;
        SentGrid.Clear();
        SentLoading?.SetActive(false);
        SentEmpty?.SetActive(gifts.Count == 0);
        var texts = SentGiftTexts.Load();
        foreach (var gift in gifts)
        {
            var item = SentGrid.AddRow().GetComponent<SentGiftItem>();
            if (item is null)
            {
                GameDebug.LogError("The sent list's row template has no SentGiftItem");
                return;
            }
            item.Show(gift, texts);
        }
        SentGrid.Reposition();
        SentContainer?.ScrollToStart();
    }

    // The sent list is asked for afresh on every selection; until it comes the page says so.
    private void AskSentGifts()
    {
        SentGrid?.Clear();
        SentEmpty?.SetActive(false);
        SentLoading?.SetActive(true);
        FlowerModule.Instance.RequestSentGifts();
    }

    private void SetTabs(GiftCheckButton tab)
    {
        if (ChangeTitle is not null) ChangeTitle.Ticked = tab == GiftCheckButton.BUTTON_NOTICE;
        SetTab(Gift, tab == GiftCheckButton.BUTTON_GIFT);
        SetTab(Notice, tab == GiftCheckButton.BUTTON_NOTICE);
        SetTab(Sent, tab == GiftCheckButton.BUTTON_SENT);
        GiftContainer?.GameObject.SetActive(tab == GiftCheckButton.BUTTON_GIFT);
        NoticeContainer?.GameObject.SetActive(tab == GiftCheckButton.BUTTON_NOTICE);
        SentContainer?.GameObject.SetActive(tab == GiftCheckButton.BUTTON_SENT);
    }

    // A ticked tab shows its pill and a bold caption.
    private static void SetTab(UiButton? tab, bool ticked)
    {
        if (tab is null) return;
        tab.Ticked = ticked;
        if (tab.GameObject.Find("Caption")?.GetComponent<UiLabel>() is { } caption) caption.Style = ticked ? FontStyle.Bold : FontStyle.Regular;
    }

    private void FillGifts()
    {
        if (GiftGrid is null) return;
        GiftGrid.Clear();

        var gifts = AppUser.Instance.mAccountData?.giftList;
        GiftEmpty?.SetActive(gifts is not { Count: > 0 });
        if (gifts is not null)
        {
            var suffix = TableManager.Instance.Select<LanguageStringTable>(SenderSuffixText)?.Content ?? string.Empty;
            _onSelect ??= OnSelectGift;
            foreach (var gift in gifts) AddGiftRow(gift, suffix);
        }
        GiftGrid.Reposition();
        GiftContainer?.ScrollToStart();
    }

    private void AddGiftRow(GiftData gift, string suffix)
    {
        var row = GiftGrid!.AddRow();
        var item = row.GetComponent<GiftItem>();
        if (item is null)
        {
            GameDebug.LogError("The gift list's row template has no GiftItem");
            return;
        }
        item.notGetIcon?.GameObject.SetActive(true);
        item.GiftID = gift.id;
        item.Name?.Text = gift.sender + " " + suffix;
        item.Date?.Text = ShownTime.Of(gift.time);
        item.Message?.Text = gift.message ?? string.Empty;
        item.OnSelect = _onSelect;
        item.ID = gift.roseId;
        // Every listed gift starts as one to receive, whatever the record says.
        item.ShowReceived(false);
        FlowerModule.Instance.GetRoseInfoFromServer(gift.roseId, rose => OnRoseArrived(item, rose));
    }

    // A rose of the list came from the server: its icon goes into the row, unless the view or the row has gone.
    private void OnRoseArrived(GiftItem item, RoseData rose)
    {
        if (IsDestroyed || GameObject.IsDestroyed || item.IsDestroyed || item.GameObject.IsDestroyed) return;
        item.Rose = rose;
        // The picture from the icon cache, as the bag shows it: a placeholder until it is made.
        if (item.flowerTexture is not null) FlowerModule.Instance.Icons.Show(rose, item.flowerTexture);
        // A rose with a name of its own is called by it after the sender's line.
        var name = FlowerModule.NameOf(rose);
        if (name.Length > 0 && item.Name is { } line) line.Text += " \u00B7 " + name;
    }

    private void OnSelectGift(ItemBase row)
    {
        if (row is not GiftItem item || item.Received) return;
        var parms = new List<object> { item };
        box = MessageBox.ShowIconBox(AcceptText, AcceptText, (Velloria.Engine.Resources.RenderTexture?)null, item.Name?.Text ?? string.Empty, OnAcceptConfirmed, parms);
        if (item.Rose is { } rose && box.msgUI?.FlowerIcon is { } picture) FlowerModule.Instance.Icons.Show(rose, picture);
    }

    private void OnAcceptConfirmed(List<object>? parms)
    {
        if (parms is not [GiftItem item]) return;
        FlowerModule.Instance.AcceptGift(item.GiftID);
        receiveMap[item.GiftID] = item;
    }

    private void OnNoticeClick(UiButton button) => SelectOperation(GiftCheckButton.BUTTON_NOTICE);

    private void OnGiftClick(UiButton button) => SelectOperation(GiftCheckButton.BUTTON_GIFT);

    private void OnSentClick(UiButton button) => SelectOperation(GiftCheckButton.BUTTON_SENT);

    private void OnBackClick(UiButton button)
    {
        getLogic<UserCenterUILogic>()?.ShowUI();
        getLogic<ReceiveGiftLogic>()?.CloseUI();
    }

    // The list's pictures belong to the icon cache; the view only stops listening to the notices.
    protected override void OnDestroy()
    {
        if (_onNotices is not null) NoticeBoard.Instance.Changed -= _onNotices;
    }
}
