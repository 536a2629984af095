using System;
using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The flower field's view: the roses of the garden (the account's), with a search field for a rose number,
/// a filter (the selection popup: all roses, ready to water, ready to fuse, seeds) and two tabs (all roses,
/// rare ones). The list shows the roses that match both; when none does, the empty state says so. Choosing
/// a row opens the rose's information page. The icon rigs made for its rows are destroyed with the view.
/// </summary>
public sealed class FlowersFieldUI : BaseUIInterface
{
    /// <summary>Language text of the title of a message box.</summary>
    private const int NoticeTitleText = 9;

    /// <summary>Language text "Coming soon".</summary>
    private const int ComingSoonText = 8;

    /// <summary>The rose number to look for.</summary>
    public UiInput? ID;

    public UiButton? Filter;

    /// <summary>The "all roses" tab as ticked, and the "rare roses" tab as ticked.</summary>
    public UiButton? AllCheck;

    public UiButton? RarityCheck;

    /// <summary>The "all roses" tab as not ticked (hidden while all roses are listed), and the "rare roses" tab as not ticked.</summary>
    public UiButton? All;

    public UiButton? Rarity;

    public UiTable? ItemContent;

    /// <summary>Under the title: whose roses, and the filter chosen.</summary>
    public UiLabel? Subtitle;

    public UiScrollView? ScrollContainer;

    /// <summary>Shown while the list has no rows.</summary>
    public GameObject? EmptyState;

    /// <summary>The rows of the list.</summary>
    public readonly List<FlowerItem> itemList = new();

    private UIDelegateHandle? _onSelect;

    protected override void OnCreate()
    {
        All?.GameObject.SetActive(false);
        if (All is not null) All.Click += OnAllClick;
        if (Filter is not null) Filter.Click += OnFilterClick;
        if (Rarity is not null) Rarity.Click += OnRarityClick;
        if (ID is not null) ID.ValueChanged += OnNumberChanged;
        ShowGarden();
    }

    /// <summary>Language texts: the popup's title, the four filters (in <see cref="FieldFilter"/> order), the empty state when none matches.</summary>
    public const int FilterTitleText = 240;
    public const int FirstFilterText = 241;
    public const int NoMatchTitleText = 245;
    public const int NoMatchText = 246;
    public const int SubtitleText = 247;

    /// <summary>Lists the garden's roses that match the filter and the rose number typed, in account order.</summary>
    public void ShowGarden()
    {
        ItemContent?.Clear();
        itemList.Clear();
        var filter = getLogic<FlowersFieldUILogic>()?.Filter ?? FieldFilter.All;
        var number = ID?.Value ?? string.Empty;
        var roses = AppUser.Instance.mAccountData?.roseList;
        var now = EngineContext.Running.WallClock.GetUtcNow().UtcTicks;
        var any = false;
        if (roses is not null)
        {
            foreach (var rose in roses)
            {
                if (rose is null) continue;
                any = true;
                if (Matches(rose, filter, number, now)) AddFlower(rose);
            }
        }
        ItemContent?.Reposition();
        Subtitle?.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageText(SubtitleText), FilterName(filter));
        // With roses that the filter leaves out, the empty state says to try another; without roses it keeps its own words.
        if (any && EmptyState is not null)
        {
            EmptyState.Find("Title")?.GetComponent<UiLabel>()?.Text = LanguageText(NoMatchTitleText);
            EmptyState.Find("Text")?.GetComponent<UiLabel>()?.Text = LanguageText(NoMatchText);
        }
        RoseRows.ShowEmptyState(EmptyState, ItemContent);
    }

    /// <summary>
    /// True when <paramref name="rose"/> passes <paramref name="filter"/> at <paramref name="nowUtcTicks"/> and its
    /// number (the 8-digit gene label, "00000123") holds the digits of <paramref name="number"/> (any, when empty).
    /// </summary>
    public static bool Matches(RoseData rose, FieldFilter filter, string number, long nowUtcTicks)
    {
        if (number.Length > 0 && !rose.id.ToString("D8", System.Globalization.CultureInfo.InvariantCulture).Contains(number, System.StringComparison.Ordinal))
            return false;
        return filter switch
        {
            FieldFilter.ReadyToWater => !MainUI.IsFeedingCoolingDown(rose.lastFeeding, nowUtcTicks),
            FieldFilter.ReadyToFuse => FuseUI.IsReadyToMate(rose, nowUtcTicks),
            FieldFilter.Seeds => rose.feedingContinues == 0,
            _ => true,
        };
    }

    /// <summary>The name of <paramref name="filter"/> as the popup lists it.</summary>
    public static string FilterName(FieldFilter filter) => LanguageText(FirstFilterText + (int)filter);

    private void OnNumberChanged(UiInput input, string value) => ShowGarden();

    /// <summary>Adds a row for a rose of the field; choosing it opens the rose's information page.</summary>
    public FlowerItem? AddFlower(RoseData rose)
    {
        if (ItemContent is null) return null;
        var row = RoseRows.Add(ItemContent, rose, itemList.Count);
        if (row is null) return null;
        _onSelect ??= OnSelectRow;
        row.OnSelect = _onSelect;
        itemList.Add(row);
        RoseRows.ShowEmptyState(EmptyState, ItemContent);
        return row;
    }

    private void OnAllClick(UiButton button)
    {
        All?.GameObject.SetActive(false);
        AllCheck?.GameObject.SetActive(true);
    }

    // The popup lists the filters with the one in use ticked; its OK lists the garden anew.
    private void OnFilterClick(UiButton button)
    {
        var names = new string[Enum.GetValues<FieldFilter>().Length];
        for (var i = 0; i < names.Length; i++) names[i] = FilterName((FieldFilter)i);
        var logic = getLogic<FlowersFieldUILogic>();
        getLogic<SelectUILogic>()?.ShowChoices(LanguageText(FilterTitleText), names, (int)(logic?.Filter ?? FieldFilter.All), chosen =>
        {
            if (logic is not null) logic.Filter = (FieldFilter)chosen;
            if (!IsDestroyed && !GameObject.IsDestroyed) ShowGarden();
        });
    }

    private static string LanguageText(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? string.Empty;

    private static void OnRarityClick(UiButton button) => MessageBox.Show(NoticeTitleText, ComingSoonText);

    private void OnSelectRow(ItemBase item) => getLogic<InfoBuyUILogic>()?.SetFieldFlowerInfo(item.ID);

    protected override void OnDestroy() => itemList.Clear();
}
