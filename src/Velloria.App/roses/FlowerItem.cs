using System;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Roses;

/// <summary>
/// A row of a rose or product list: a picture, a name line, two text lines and a price in the in-app
/// currency. Its main button reports a click through <see cref="OnSelect"/>; the sale mark is hidden
/// when the row starts and reports through <see cref="OnSaleButtonClick"/>. The screen that fills the
/// list sets the texts and the callbacks; the widgets are set in the row's template.
/// </summary>
public class FlowerItem : ItemBase
{
    /// <summary>The row's main button; its tick is the row's <see cref="IsChecked"/>.</summary>
    public UiButton? CheckButton;

    /// <summary>The sale mark; hidden as soon as the row starts.</summary>
    public UiButton? SaleButton;

    /// <summary>The picture of the row's rose, or of the product in the shop.</summary>
    public UiTexture? FlowerTexture;

    public UiLabel? Name;

    /// <summary>The price in the in-app currency.</summary>
    public UiLabel? ZOL_Text;

    public UiSprite? ZOLIcon;

    public UiLabel? Text1;

    public UiLabel? Text2;

    /// <summary>The rose's generation ("Gen 2"), in the rose lists; rows without it leave it out.</summary>
    public UiLabel? Generation;

    public UIDelegateHandle? OnSelect;

    public UIDelegateHandle? OnSaleButtonClick;

    /// <summary>The row's place in its list.</summary>
    public int Index;

    private Action<UiButton>? _onCheckClick;
    private Action<UiButton>? _onSaleClick;

    /// <summary>Whether the row's main button is ticked.</summary>
    public bool IsChecked
    {
        get => CheckButton?.Ticked ?? false;
        set
        {
            if (CheckButton is not null) CheckButton.Ticked = value;
        }
    }

    protected override void OnCreate()
    {
        // A copy of a row made by a table is created live: the clicks are connected once per row.
        _onCheckClick ??= _ => OnSelect?.Invoke(this);
        _onSaleClick ??= _ => OnSaleButtonClick?.Invoke(this);
        if (CheckButton is not null) CheckButton.Click += _onCheckClick;
        if (SaleButton is not null) SaleButton.Click += _onSaleClick;
    }

    protected override void OnStart() => SaleButton?.GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (CheckButton is not null && _onCheckClick is not null) CheckButton.Click -= _onCheckClick;
        if (SaleButton is not null && _onSaleClick is not null) SaleButton.Click -= _onSaleClick;
    }

    /// <summary>Sets a label's text and shows it; a row without that label is left as it is.</summary>
    public static void SetText(UiLabel? label, string text)
    {
        if (label is null) return;
        label.Text = text;
        label.GameObject.SetActive(true);
    }

    /// <summary>Hides one of the row's widgets.</summary>
    public static void Hide(Component? widget) => widget?.GameObject.SetActive(false);
}
