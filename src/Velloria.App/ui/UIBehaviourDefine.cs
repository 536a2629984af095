using System;
using System.Collections.Generic;
using Velloria.App.Core;

namespace Velloria.App.Ui;

/// <summary>
/// The fixed registry of the screens: screen class name, logic object and id. The list of screens is the
/// session's (<see cref="AppSession.ScreenList"/>); the maps belong to the running session (<see cref="ScreenRegistry"/>).
/// </summary>
public static class UIBehaviourDefine
{
    private static ScreenRegistry Registry => AppSession.Current.Screens;

    public static Dictionary<string, int> uiBehaviourDictionary => Registry.uiBehaviourDictionary;

    public static Dictionary<int, UILogic> uiLogicDictionary => Registry.uiLogicDictionary;

    public static Dictionary<string, UILogic> uiNameLogicDictionary => Registry.uiNameLogicDictionary;

    /// <summary>Makes one logic object of every screen and enters the 19 screens, ids 1 to 19, in the session's order.</summary>
    public static void RegistUI()
    {
        foreach (var screen in AppSession.ScreenList) insertDictionary(screen.ScreenClass, screen.CreateLogic(), screen.Id);
    }

    public static void insertDictionary(string behaviourName, UILogic logicInstance, int ui_id)
    {
        uiBehaviourDictionary[behaviourName] = ui_id;
        uiLogicDictionary[ui_id] = logicInstance;
        uiNameLogicDictionary[logicInstance.GetType().Name] = logicInstance;
    }

    public static UILogic? GetUILogicInstance(int ui_id) => uiLogicDictionary.GetValueOrDefault(ui_id);

    public static T? GetUILogicInstance<T>() where T : UILogic => GetUILogicInstance(typeof(T).Name) as T;

    public static UILogic? GetUILogicInstance(Type logicType) => GetUILogicInstance(logicType.Name);

    public static UILogic? GetUILogicInstance(string logicName) => uiNameLogicDictionary.GetValueOrDefault(logicName);

    public static int GetUIID(string uiName) => uiBehaviourDictionary.GetValueOrDefault(uiName);
}
