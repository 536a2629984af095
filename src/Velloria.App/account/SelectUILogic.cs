using System;
using System.Collections.Generic;
using Velloria.App.Ui;

namespace Velloria.App.Account;

/// <summary>The selection popup: offers a list of choices and tells the offering screen which one was confirmed.</summary>
public sealed class SelectUILogic : UILogic
{
    /// <summary>Shows the popup with <paramref name="choices"/>, <paramref name="ticked"/> ticked; its OK calls <paramref name="chosen"/>.</summary>
    public void ShowChoices(string title, IReadOnlyList<string> choices, int ticked, Action<int> chosen)
    {
        if (IsShow) CloseUI();
        ShowUI();
        getUI<SelectUI>()?.Offer(title, choices, ticked, chosen);
    }
}
