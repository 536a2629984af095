namespace Velloria.App.Ui;

/// <summary>The screen manager: binds logic objects to their screen rows, shows and closes screens.</summary>
public sealed class UIManager
{
    private static UIManager? _instance;

    public static UIManager Instance => _instance ??= new UIManager();

    public readonly Dictionary<int, UILogic> uiDictionary = new();
    public readonly Dictionary<int, UILogic> showedUIList = new();
    public UILogic? lastCloseUI;

    /// <summary>Creates every logic object and binds it to its row of the screen table; no screen is loaded.</summary>
    public void InitAllUI()
    {
        UIBehaviourDefine.RegistUI();
        foreach (var row in TableManager.Instance.GetTable<UILoadTable>())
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

    internal static void Reset() => _instance = null;
}
