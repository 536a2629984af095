using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Util;
using Velloria.Engine.Hosting;
using Velloria.Engine;
using Velloria.Engine.Ui;
using Velloria.Ledger;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The information screen's view: a rose's icon and gene label, a foldable card of its figures, and its feeding
/// history (for a rose of the user's own) or its buy area (for a rose of the field). The icon rig it made is
/// destroyed with the view. Widgets the template leaves out are skipped.
/// </summary>
public sealed class InfoBuyUI : BaseUIInterface
{
    /// <summary>Language text of the title of a message box.</summary>
    private const int NoticeTitleText = 9;

    /// <summary>Language text "Coming soon".</summary>
    private const int ComingSoonText = 8;

    /// <summary>Language text of a feeding-history line: {0} who fed, {1} when.</summary>
    public const int FeedLineText = 19;

    /// <summary>The back button (the screen's Close operation stays reachable through the base class).</summary>
    public new UiButton? Close;

    /// <summary>Folds and unfolds the card of figures.</summary>
    public UiButton? Down;

    public UiButton? Buy;
    public UiButton? All;
    public UiButton? Rarity;
    public UiButton? details;
    public UiButton? Eye;

    public UiTexture? FlowerTexture;

    /// <summary>The card of the rose's figures, folded by <see cref="Down"/>.</summary>
    public UiElement? InfoBase;

    /// <summary>The buy area of a rose of the field; hidden for a rose of the user's own.</summary>
    public GameObject? Container;

    /// <summary>The feeding-history area of a rose of the user's own.</summary>
    public GameObject? BottomNotice;

    /// <summary>The gene label ("#0000*0123").</summary>
    public UiLabel? Text1;

    /// <summary>The rose's own name, above its gene label; hidden while it has none.</summary>
    public UiLabel? RoseName;

    /// <summary>Opens <see cref="NameEditor"/>: "Name this rose", or "Rename" once it has a name.</summary>
    public UiButton? RenameButton;

    /// <summary>The popup that edits the rose's name.</summary>
    public NameEditor? NameEditor;

    /// <summary>The growth streak: growth days in a row, the day the rose sprouted being the first.</summary>
    public UiLabel? Text2;

    /// <summary>When the rose was last fed.</summary>
    public UiLabel? Text3;

    /// <summary>Whether the rose may fuse now.</summary>
    public UiLabel? Text4;

    /// <summary>The rows of the feeding history.</summary>
    public UiTable? NoticeContainer;

    /// <summary>Shown while the history has no rows.</summary>
    public GameObject? HistoryEmpty;

    /// <summary>The badge "History verified": the rose's certificate checked out against the pinned server key.</summary>
    public GameObject? Verified;

    /// <summary>The warning that the rose's history could not be verified, with <see cref="UnverifiedReason"/>.</summary>
    public GameObject? Unverified;

    /// <summary>Why the history is not verified.</summary>
    public UiLabel? UnverifiedReason;

    /// <summary>The rose's generation ("Gen 2").</summary>
    public UiLabel? Generation;

    /// <summary>Opens the rose's family tree.</summary>
    public UiButton? TreeButton;

    /// <summary>The family tree, over the page while it is open.</summary>
    public FamilyTreePanel? FamilyTree;

    private FlowerModel2UI? flowerIcon;
    private AccountBinding? _account;
    private bool infoBaseShow = true;
    private Vector3 baseInfoPos;
    private Vector3 baseNoticePos;
    private Quaternion rotation90;

    /// <summary>Whether the card of figures is unfolded.</summary>
    public bool InfoBaseShown => infoBaseShow;

    protected override void OnCreate()
    {
        rotation90 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        baseInfoPos = InfoBase?.Transform.LocalPosition ?? Vector3.Zero;
        baseNoticePos = BottomNotice?.Transform.LocalPosition ?? Vector3.Zero;
        if (Close is not null) Close.Click += OnCloseClick;
        if (Down is not null) Down.Click += OnDownClick;
        if (Buy is not null) Buy.Click += OnBuyClick;
        if (TreeButton is not null) TreeButton.Click += OnTreeClick;
        if (FamilyTree is not null) FamilyTree.OpenRose += OnTreeRoseClick;
        ShowFoldCaption();
        RoseRows.ShowEmptyState(HistoryEmpty, NoticeContainer);
        // Neither until the certificate's answer has come.
        Verified?.SetActive(false);
        Unverified?.SetActive(false);
        if (RenameButton is not null) RenameButton.Click += OnRenameClick;
        if (NameEditor is not null) NameEditor.Saved += OnNameSaved;
        _account = AppUser.Instance.Account.Bind(ShowName);
    }

    /// <summary>The current rose's name from the account copy, after every answer: a new name shows, and closes the popup that sent it.</summary>
    private void ShowName(AccountCopy account)
    {
        var rose = account.CurrentRose;
        var name = FlowerModule.NameOf(rose);
        if (RoseName is not null)
        {
            RoseName.Text = name;
            RoseName.GameObject.SetActive(name.Length > 0);
        }
        RenameButton?.GameObject.SetActive(rose is not null);
        if (RenameButton?.GameObject.Find("Caption")?.GetComponent<UiLabel>() is { } caption)
            caption.Text = name.Length > 0 ? RenameText : NameThisRoseText;
        NameEditor?.Seen(name);
    }

    /// <summary>The rename button's caption while the rose has no name yet.</summary>
    public const string NameThisRoseText = "Name this rose";

    /// <summary>The rename button's caption once the rose has a name.</summary>
    public const string RenameText = "Rename";

    private void OnRenameClick(UiButton button) =>
        NameEditor?.Open(null, FlowerModule.NameOf(FlowerModule.Instance.GetCurrentShowFlower()));

    private void OnNameSaved(string name) => FlowerModule.Instance.NameRose(FlowerModule.Instance.GetCurrentFlowerID(), name);

    /// <summary>The badge when the rose's certificate checked out, else the warning with its reason.</summary>
    public void ShowProvenance(CertificateCheck check)
    {
        Verified?.SetActive(check.Verified);
        Unverified?.SetActive(!check.Verified);
        if (UnverifiedReason is not null) UnverifiedReason.Text = check.Verified ? string.Empty : check.Problem;
    }

    /// <summary>Shows the current rose: its icon, its gene label and figures, and the history area instead of the buy area.</summary>
    public void ShowMyFlowerInfo()
    {
        var rose = FlowerModule.Instance.GetCurrentShowFlower();
        if (rose is null) return;
        DestroyIcon();
        flowerIcon = FlowerModule.Instance.CreateFlowerIcon(rose);
        if (FlowerTexture is not null) FlowerTexture.RenderTarget = flowerIcon.OutTexture;
        var halves = FlowerModule.Instance.GetGeneStrings(rose.id);
        if (Text1 is not null) Text1.Text = "#" + halves[0] + "*" + halves[1];
        if (Generation is not null) Generation.Text = BreedTexts.GenerationOf(rose.generation);
        ShowFigures(rose);
        Container?.SetActive(false);
        BottomNotice?.SetActive(true);
    }

    /// <summary>A rose of the field: there is no feeding history to show.</summary>
    public void SetFieldFlowerInfo(int id) => BottomNotice?.SetActive(false);

    /// <summary>Does nothing: seeds of the shop have no information page yet.</summary>
    public void ShowShopSeedInfo(int id) { }

    /// <summary>
    /// Adds a history row per entry: the line of language text 19 with who fed and when, and the time, both in the device's local time. An entry
    /// without a time stands for no feeding at all and gets no row.
    /// </summary>
    public void ShowFeedHistory(List<FeedHistoryData>? list)
    {
        if (list is null || NoticeContainer is null) return;
        var format = TableManager.Instance.Select<LanguageStringTable>(FeedLineText)?.Content ?? "{0} {1}";
        foreach (var entry in list)
        {
            if (entry is null || string.IsNullOrWhiteSpace(entry.feedTime)) continue;
            if (NoticeContainer.RowTemplate is null)
            {
                GameDebug.LogError("The feeding history has no row template");
                return;
            }
            var row = NoticeContainer.AddRow().GetComponent<BelogItem>();
            if (row is null) continue;
            if (row.Text is not null) row.Text.Text = FeedLine(format, entry);
            if (row.Date is not null) row.Date.Text = ShownTime.Of(entry.feedTime);
        }
        NoticeContainer.Reposition();
        RoseRows.ShowEmptyState(HistoryEmpty, NoticeContainer);
    }

    private static string FeedLine(string format, FeedHistoryData entry)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, entry.operaterId, ShownTime.Of(entry.feedTime));
        }
        catch (FormatException)
        {
            GameDebug.LogError("Language text " + FeedLineText + " is not a usable format: " + format);
            return entry.operaterId + " " + ShownTime.Of(entry.feedTime);
        }
    }

    private void ShowFigures(RoseData rose)
    {
        if (Text2 is not null) Text2.Text = rose.feedingContinues.ToString(CultureInfo.InvariantCulture);
        if (Text3 is not null)
        {
            var fed = LogicMain.GetTimeTick(rose.lastFeeding);
            Text3.Text = fed == 0 ? "Not yet" : new DateTime(fed, DateTimeKind.Utc).ToLocalTime().ToString("d MMM, HH:mm", CultureInfo.InvariantCulture);
        }
        if (Text4 is not null)
        {
            var now = NowTicks;
            Text4.Text = rose.feedingContinues == 0 ? "Sprouts first"
                : FuseUI.IsReadyToMate(rose, now) ? "Ready" : WaitText.Rest(FuseUI.RestMinutesLeft(rose, now));
        }
    }

    private void OnCloseClick(UiButton button)
    {
        UIManager.Instance.GoBack();
        getLogic<InfoBuyUILogic>()?.CloseUI();
    }

    // Folding the figures moves the areas below them up into their place; unfolding puts them back.
    private void OnDownClick(UiButton button)
    {
        infoBaseShow = !infoBaseShow;
        InfoBase?.GameObject.SetActive(infoBaseShow);
        var lift = new Vector3(0, -(InfoBase?.Size.Y ?? 0), 0);
        if (infoBaseShow)
        {
            if (Container is not null) Container.Transform.LocalPosition = baseInfoPos;
            if (BottomNotice is not null) BottomNotice.Transform.LocalPosition = baseNoticePos;
            if (Down is not null) Down.Transform.LocalRotation = Quaternion.Identity;
        }
        else
        {
            if (Container is not null) Container.Transform.LocalPosition = baseInfoPos + lift;
            if (BottomNotice is not null) BottomNotice.Transform.LocalPosition = baseNoticePos + lift;
            if (Down is not null) Down.Transform.LocalRotation = rotation90;
        }
        ShowFoldCaption();
    }

    private void ShowFoldCaption()
    {
        if (Down?.GameObject.Find("Caption")?.GetComponent<UiLabel>() is { } caption)
            caption.Text = infoBaseShow ? "Hide" : "Show";
    }

    /// <summary>Draws the family tree of the answer, while the tree is open for its rose.</summary>
    public void ShowLineage(RoseLineageResultData data) => FamilyTree?.Show(data);

    private void OnTreeClick(UiButton button)
    {
        var rose = FlowerModule.Instance.GetCurrentShowFlower();
        if (rose is null || FamilyTree is null) return;
        FamilyTree.Open(rose.id);
    }

    // A rose of the user's own in the tree: it goes on show, and the details page shows it, the tree closed.
    private void OnTreeRoseClick(int id)
    {
        if (FlowerModule.Instance.GetFlowerInfoByID(id) is not { } rose) return;
        FamilyTree?.Hide();
        FlowerModule.Instance.ShowFlower(rose);
        getLogic<InfoBuyUILogic>()?.ShowMyFlowerInfo();
    }

    private static void OnBuyClick(UiButton button) => MessageBox.Show(NoticeTitleText, ComingSoonText);

    private void DestroyIcon()
    {
        if (FlowerTexture is not null) FlowerTexture.RenderTarget = null;
        if (flowerIcon is not null && !flowerIcon.GameObject.IsDestroyed) flowerIcon.GameObject.Destroy();
        flowerIcon = null;
    }

    /// <summary>The icon rig this view made, if any.</summary>
    public FlowerModel2UI? FlowerIcon => flowerIcon;

    protected override void OnDestroy()
    {
        if (FamilyTree is not null) FamilyTree.OpenRose -= OnTreeRoseClick;
        _account?.Dispose();
        DestroyIcon();
    }

    /// <summary>Now on the engine's wall clock, in universal-time ticks.</summary>
    private static long NowTicks => EngineContext.Running.WallClock.GetUtcNow().UtcTicks;
}
