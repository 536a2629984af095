using System.Globalization;
using Velloria.App.Diag;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The shop's view: the goods of the shop table in two lists, seeds and nutrient liquid, under two
/// segmented tabs. A row opens the buy notice for its goods; Close returns to the main page. A list
/// with no goods says so. The widgets are set in the screen's template; a template without some of
/// them still shows.
/// </summary>
public sealed class FlowerShop : BaseUIInterface
{
    /// <summary>Language text: the name line of every goods row.</summary>
    public const int GoodsNameText = 67;

    /// <summary>Language text put before the price.</summary>
    public const int PriceText = 68;

    /// <summary>Language text of the currency's unit written after a price ("ZOL").</summary>
    public const int CurrencyText = 250;

    /// <summary>Language texts of a pack's contents: "{0} {2}" (count, unit), and "{0} + {1} bonus {2}" with a bonus.</summary>
    public const int PackText = 251, PackWithBonusText = 252;

    /// <summary>
    /// What a pack of <paramref name="goods"/> holds, from its count|bonus|days and its unit: "30 + 3 bonus servings
    /// of feeding stock", "1 seed". A row without a count in its InfoNumber counts as one.
    /// </summary>
    public static string PackContents(ShopTable goods)
    {
        var parts = (goods.InfoNumber ?? string.Empty).Split('|');
        var count = parts.Length > 0 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c > 0 ? c : 1;
        var bonus = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && b > 0 ? b : 0;
        var format = LanguageText(bonus > 0 ? PackWithBonusText : PackText);
        if (format.Length == 0) format = bonus > 0 ? "{0} + {1} bonus {2}" : "{0} {2}";
        return string.Format(CultureInfo.InvariantCulture, format, count, bonus, goods.Unit ?? string.Empty).Trim();
    }

    public UiTable? SeedTable;
    public UiTable? LiquidTable;
    /// <summary>Returns to the main page.</summary>
    public new UiButton? Close;

    /// <summary>The segmented tabs that choose the list on show.</summary>
    public UiButton? SeedTab;
    public UiButton? LiquidTab;

    /// <summary>The two lists (scroll views round the tables), one shown at a time.</summary>
    public GameObject? SeedList;
    public GameObject? LiquidList;

    /// <summary>What each list says when the shop has no goods of its kind.</summary>
    public GameObject? SeedEmpty;
    public GameObject? LiquidEmpty;

    private UIDelegateHandle? _onSelect;

    protected override void OnCreate()
    {
        if (Close is not null) Close.Click += OnCloseClick;
        if (SeedTab is not null) SeedTab.Click += _ => ShowList(ShopItemType.SEED);
        if (LiquidTab is not null) LiquidTab.Click += _ => ShowList(ShopItemType.LIQUID);
        Fill();
        ShowList(ShopItemType.SEED);
    }

    /// <summary>The list of goods of <paramref name="type"/> is shown and its tab ticked.</summary>
    public void ShowList(ShopItemType type)
    {
        var seeds = type == ShopItemType.SEED;
        SeedList?.SetActive(seeds);
        LiquidList?.SetActive(!seeds);
        if (SeedTab is not null) SeedTab.Ticked = seeds;
        if (LiquidTab is not null) LiquidTab.Ticked = !seeds;
        SetCaptionStyle(SeedTab);
        SetCaptionStyle(LiquidTab);
    }

    // One row per seed and per liquid of the shop table, in table order; other types are listed nowhere.
    private void Fill()
    {
        _onSelect ??= OnSelect;
        var name = LanguageText(GoodsNameText);
        var price = LanguageText(PriceText);
        var currency = LanguageText(CurrencyText);
        int seeds = 0, liquids = 0;
        foreach (var goods in TableManager.Instance.GetTable<ShopTable>())
        {
            var table = goods.Type switch
            {
                (int)ShopItemType.SEED => SeedTable,
                (int)ShopItemType.LIQUID => LiquidTable,
                _ => null,
            };
            if (table is null) continue;
            var index = goods.Type == (int)ShopItemType.SEED ? seeds++ : liquids++;
            var row = table.AddRow().GetComponent<FlowerItem>();
            if (row is null)
            {
                GameDebug.LogError("The shop's row template has no " + nameof(FlowerItem));
                continue;
            }
            row.ProductID = goods.ProductID;
            row.ID = goods.ID;
            row.Index = index;
            row.OnSelect = _onSelect;
            if (row.SaleButton is not null) row.SaleButton.Ticked = false;
            // Each product by its own name, its price with the currency's unit, and what the pack holds.
            FlowerItem.SetText(row.Text1, price + " " + PriceFigure(goods.Price) + (currency.Length > 0 ? " " + currency : string.Empty));
            if (string.IsNullOrWhiteSpace(goods.Summary)) FlowerItem.Hide(row.Text2);
            else FlowerItem.SetText(row.Text2, goods.Summary);
            row.Type = goods.Type;
            FlowerItem.Hide(row.ZOL_Text);
            if (row.FlowerTexture is not null) row.FlowerTexture.Texture = Picture(goods.Icon);
            FlowerItem.SetText(row.Name, string.IsNullOrWhiteSpace(goods.Name) ? name : goods.Name);
        }
        SeedEmpty?.SetActive(seeds == 0);
        LiquidEmpty?.SetActive(liquids == 0);
    }

    /// <summary>A price as a decimal number in its shortest form: 6 gives "6", 6.5 gives "6.5".</summary>
    public static string PriceFigure(float price) => price.ToString(CultureInfo.InvariantCulture);

    /// <summary>The built-in picture at <paramref name="path"/>, or none (logged) when there is none.</summary>
    public static TextureAsset? Picture(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var texture = EngineContext.Running.Resources.Load<TextureAsset>(path);
        if (texture is null) GameDebug.LogWarning("The shop has no picture at " + path);
        return texture;
    }

    private void OnSelect(ItemBase item)
    {
        var shop = getLogic<FlowerShopLogic>();
        if (shop is null) return;
        switch (item.Type)
        {
            case (int)ShopItemType.SEED:
                shop.BuySeedFromServer(item.ID, item.ProductID);
                break;
            case (int)ShopItemType.LIQUID:
                shop.BuyLiquidFromServer(item.ID, item.ProductID);
                break;
        }
    }

    private void OnCloseClick(UiButton button)
    {
        getLogic<MainUILogic>()?.ShowUI();
        getLogic<FlowerShopLogic>()?.CloseUI();
    }

    private static void SetCaptionStyle(UiButton? tab)
    {
        if (tab?.GameObject.Find("Caption")?.GetComponent<UiLabel>() is not { } caption) return;
        caption.Style = tab.Ticked ? FontStyle.Bold : FontStyle.Regular;
    }

    internal static string LanguageText(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? string.Empty;
}
