namespace Velloria.App.Ui.Screens;

/// <summary>The kinds of goods the shop lists: the Type column of the shop table.</summary>
public enum ShopItemType
{
    SEED = 1,
    LIQUID = 2,
}
