using System.Collections.Generic;
using System.Linq;
using Velloria.App.Core;
using Velloria.App.Tables;

namespace Velloria.App.Ui;

/// <summary>
/// The screen manager: binds every logic object to its row of the screen table, keeps the list
/// of shown screens, closes the screens of a group when another of that group is shown, and
/// remembers the last closed screen for the back action.
/// </summary>
public sealed class UIManager
{
    /// <summary>Row name of the bottom bar, which is never remembered as the last closed screen.</summary>
    private const string BottomBarName = "BottomBar";

    private readonly TableManager _tables;
    private readonly ScreenRegistry _screens;

    internal UIManager(TableManager tables, ScreenRegistry screens)
    {
        _tables = tables;
        _screens = screens;
    }

    public static UIManager Instance => AppSession.Current.UI;

    /// <summary>The screens bound to a row of the screen table, by screen id.</summary>
    public readonly Dictionary<int, UILogic> uiDictionary = new();

    /// <summary>The screens shown now, by screen id.</summary>
    public readonly Dictionary<int, UILogic> showedUIList = new();

    /// <summary>The screen most recently closed, the bottom bar excepted.</summary>
    public UILogic? lastCloseUI;

    /// <summary>Creates every logic object and binds it to its row of the screen table; no screen is loaded.</summary>
    public void InitAllUI()
    {
        UIBehaviourDefine.RegistUI();
        foreach (var row in _tables.GetTable<UILoadTable>())
        {
            var logic = UIBehaviourDefine.GetUILogicInstance(row.ID);
            if (logic is null) continue;
            logic.Config = row;
            logic.OnInitilize();
            uiDictionary[row.ID] = logic;
        }
    }

    /// <summary>The logic object of a logic class, or none.</summary>
    public static T? GetUILogic<T>() where T : UILogic => UIBehaviourDefine.GetUILogicInstance<T>();

    /// <summary>The logic object of a logic class in this manager's session, or none (what <see cref="GetUILogic{T}"/> finds).</summary>
    public T? Logic<T>() where T : UILogic => _screens.Logic<T>();

    /// <summary>The id of the screen class named <paramref name="uiInterfaceName"/>, or 0.</summary>
    public int GetUIID(string uiInterfaceName) => UIBehaviourDefine.GetUIID(uiInterfaceName);

    /// <summary>
    /// Bookkeeping after screen <paramref name="uiID"/> has been shown: every shown screen of the same
    /// non-zero group is closed, then the screen is listed as shown. The new screen is not listed
    /// yet, so it never closes itself, and its OnShow has already run when the others close.
    /// </summary>
    public void UIShow(int uiID)
    {
        if (!uiDictionary.TryGetValue(uiID, out var shown)) return;
        var group = shown.Config?.MutexType ?? 0;
        if (group != 0 && showedUIList.Count > 0)
        {
            // A closing screen may show or close others from its OnClose, so walk a copy.
            var snapshot = showedUIList.Values.ToArray();
            foreach (var other in snapshot)
                if (other.Config?.MutexType == group) other.CloseUI();
        }
        showedUIList[uiID] = shown;
    }

    /// <summary>Bookkeeping after screen <paramref name="uiID"/> has closed.</summary>
    public void UIClose(int uiID)
    {
        if (uiDictionary.TryGetValue(uiID, out var closed) && closed.Config?.Name != BottomBarName)
            lastCloseUI = closed;
        showedUIList.Remove(uiID);
    }

    /// <summary>Closes the screen whose screen class is named <paramref name="name"/>; nothing for an unknown name.</summary>
    public void CloseUI(string name)
    {
        if (uiDictionary.TryGetValue(GetUIID(name), out var logic)) logic.CloseUI();
    }

    /// <summary>Shows the last closed screen again; nothing before any screen has closed.</summary>
    public void GoBack() => lastCloseUI?.ShowUI();
}
