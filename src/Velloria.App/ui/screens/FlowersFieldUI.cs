using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The flower field's view: a list of other gardeners' roses with a search field, a filter and two tabs (all
/// roses, rare ones). Nothing fills the list yet, so it shows its empty state. Choosing a row opens the rose's
/// information page. The icon rigs made for its rows are destroyed with the view.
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
        RoseRows.ShowEmptyState(EmptyState, ItemContent);
    }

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

    private void OnFilterClick(UiButton button) => getLogic<SelectUILogic>()?.ShowUI();

    private static void OnRarityClick(UiButton button) => MessageBox.Show(NoticeTitleText, ComingSoonText);

    private void OnSelectRow(ItemBase item) => getLogic<InfoBuyUILogic>()?.SetFieldFlowerInfo(item.ID);

    protected override void OnDestroy() => itemList.Clear();
}
