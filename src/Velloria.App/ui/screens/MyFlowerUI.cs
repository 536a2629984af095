using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The view of the list of the user's own roses: a card per rose with its icon and gene label, the rose on show
/// marked. Choosing a card makes that rose the current one and goes home. The cards' icons come from the icon cache.
/// </summary>
public sealed class MyFlowerUI : BaseUIInterface
{
    /// <summary>The back button (the screen's Close operation stays reachable through the base class).</summary>
    public new UiButton? Close;

    /// <summary>The number of roses.</summary>
    public UiLabel? Number;

    public UiScrollView? ScrollView;

    /// <summary>The table of rose rows.</summary>
    public UiTable? ItemContent;

    /// <summary>Shown while the list has no rows: says how to get a rose.</summary>
    public GameObject? EmptyState;

    private UIDelegateHandle? _onSelect;
    private UIDelegateHandle? _onSale;

    protected override void OnCreate()
    {
        if (Close is not null) Close.Click += OnCloseClick;
        FillList();
    }

    private void FillList()
    {
        var roses = AppUser.Instance.mAccountData?.roseList;
        if (roses is null)
        {
            RoseRows.ShowEmptyState(EmptyState, ItemContent);
            return;
        }
        if (Number is not null) Number.Text = roses.Count.ToString(CultureInfo.InvariantCulture);
        if (ItemContent is not null)
        {
            _onSelect ??= OnSelectRow;
            _onSale ??= OnSaleClick;
            var current = FlowerModule.Instance.GetCurrentFlowerID();
            var logic = getLogic<MyFlowerUILogic>();
            for (var i = 0; i < roses.Count; i++)
            {
                if (roses[i] is not { } rose) continue;
                var row = RoseRows.Add(ItemContent, rose, i);
                if (row is null) break;
                FlowerItem.Hide(row.ZOLIcon);
                row.OnSelect = _onSelect;
                row.OnSaleButtonClick = _onSale;
                // The rose on show wears the selection ring.
                row.IsChecked = rose.id == current;
                // A rose that came since the list was last seen wears "New" this once.
                row.GameObject.Find("Card/NewMark")?.SetActive(logic?.IsNew(rose.id) == true);
            }
            ItemContent.Reposition();
            logic?.MarkAllSeen();
        }
        ScrollView?.ScrollToStart();
        RoseRows.ShowEmptyState(EmptyState, ItemContent);
    }

    private void OnCloseClick(UiButton button)
    {
        UIManager.Instance.GoBack();
        getLogic<MyFlowerUILogic>()?.CloseUI();
    }

    // Choosing a rose: home, with that rose on the stage as the current one.
    private void OnSelectRow(ItemBase item)
    {
        getLogic<MyFlowerUILogic>()?.CloseUI();
        getLogic<MainUILogic>()?.ShowUI();
        var rose = FlowerModule.Instance.GetFlowerInfoByID(item.ID);
        if (rose is not null) FlowerModule.Instance.ShowFlower(rose);
    }

    // The sale mark (hidden in this list): the rose's trading state follows the mark as it was before the flip.
    // Nothing is sent.
    private static void OnSaleClick(ItemBase item)
    {
        if (item is not FlowerItem { SaleButton: { } sale }) return;
        var before = sale.Ticked;
        sale.Ticked = !before;
        var rose = FlowerModule.Instance.GetFlowerInfoByID(item.ID);
        if (rose is not null) rose.isTrading = before ? 1 : 0;
    }
}
