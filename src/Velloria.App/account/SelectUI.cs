using System;
using System.Collections.Generic;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Account;

/// <summary>
/// The selection popup's view: a titled list of choices, one ticked, with OK and Close. A row ticks its
/// choice; OK hands the ticked one to whoever offered the choices and closes the popup; Close closes it
/// and changes nothing.
/// </summary>
public sealed class SelectUI : BaseUIInterface
{
    /// <summary>Closes the popup. (The field keeps the button's object name; the screen's own <see cref="BaseUIInterface.Close"/> is reached through base.)</summary>
    public new UiButton Close = null!;

    /// <summary>Confirms the ticked choice and closes the popup.</summary>
    public UiButton OK = null!;

    /// <summary>The list of choices, one row each.</summary>
    public UiTable ItemContainer = null!;

    /// <summary>The popup's title.</summary>
    public UiLabel? Title;

    private readonly List<UiButton> _rows = new();
    private Action<int>? _chosen;

    /// <summary>The choice ticked now; -1 while there are none.</summary>
    public int Ticked { get; private set; } = -1;

    protected override void OnCreate()
    {
        Close.Click += OnCloseClick;
        OK.Click += OnOkClick;
    }

    /// <summary>
    /// Lists <paramref name="choices"/> under <paramref name="title"/> with <paramref name="ticked"/> ticked; OK calls
    /// <paramref name="chosen"/> with the index ticked then.
    /// </summary>
    public void Offer(string title, IReadOnlyList<string> choices, int ticked, Action<int> chosen)
    {
        Title?.Text = title;
        _chosen = chosen;
        ItemContainer.Clear();
        _rows.Clear();
        for (var i = 0; i < choices.Count; i++)
        {
            var row = ItemContainer.AddRow();
            row.Name = "choice" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.Find("Label")?.GetComponent<UiLabel>()?.Text = choices[i];
            if (row.GetComponent<UiButton>() is not { } button) continue;
            var index = i;
            button.Click += _ => Tick(index);
            _rows.Add(button);
        }
        ItemContainer.Reposition();
        Tick(ticked >= 0 && ticked < _rows.Count ? ticked : 0);
    }

    private void Tick(int index)
    {
        Ticked = index;
        for (var i = 0; i < _rows.Count; i++) _rows[i].Ticked = i == index;
    }

    private void OnOkClick(UiButton button)
    {
        var chosen = _chosen;
        var ticked = Ticked;
        base.Close();
        if (ticked >= 0) chosen?.Invoke(ticked);
    }

    private void OnCloseClick(UiButton button) => base.Close();
}
