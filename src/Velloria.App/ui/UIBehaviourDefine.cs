using System;
using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Ui;

/// <summary>The fixed registry of the screens: screen class name, logic object and id.</summary>
public static class UIBehaviourDefine
{
    public static readonly Dictionary<string, int> uiBehaviourDictionary = new();
    public static readonly Dictionary<int, UILogic> uiLogicDictionary = new();
    public static readonly Dictionary<string, UILogic> uiNameLogicDictionary = new();

    public static void RegistUI()
    {
        insertDictionary("MainUI", new MainUILogic(), UIIdentifyDefine.UI_Main);
        insertDictionary("BottomBarUI", new BottomBarUILogic(), UIIdentifyDefine.UI_BottomBar);
        insertDictionary("UserCenterUI", new UserCenterUILogic(), UIIdentifyDefine.UI_UserCenter);
        insertDictionary("FuseUI", new FuseUILogic(), UIIdentifyDefine.UI_Fuse);
        insertDictionary("MyFlowerUI", new MyFlowerUILogic(), UIIdentifyDefine.UI_MyFlower);
        insertDictionary("BottomMenu", new BottomMenuLogic(), UIIdentifyDefine.UI_BottomMenu);
        insertDictionary("ContactUsUI", new ContactUsUILogic(), UIIdentifyDefine.UI_ContactUs);
        insertDictionary("FlowersFieldUI", new FlowersFieldUILogic(), UIIdentifyDefine.UI_FlowersField);
        insertDictionary("InfoBuyUI", new InfoBuyUILogic(), UIIdentifyDefine.UI_InfoBuy);
        insertDictionary("ReceiveGiftUI", new ReceiveGiftLogic(), UIIdentifyDefine.UI_ReceiveGift);
        insertDictionary("SelectUI", new SelectUILogic(), UIIdentifyDefine.UI_Select);
        insertDictionary("FlowerShop", new FlowerShopLogic(), UIIdentifyDefine.UI_Shop);
        insertDictionary("GiveUI", new GiveUILogic(), UIIdentifyDefine.UI_Give);
        insertDictionary("LoginUI", new LoginUILogic(), UIIdentifyDefine.UI_Login);
        insertDictionary("BuyNoticeUI", new BuyNoticeUILogic(), UIIdentifyDefine.UI_BuyNotice);
        insertDictionary("ExchangeUI", new ExchangeUILogic(), UIIdentifyDefine.UI_Exchange);
        insertDictionary("AgreementUI", new AgreementUILogic(), UIIdentifyDefine.UI_Agreement);
        insertDictionary("ProblemUI", new ProblemUILogic(), UIIdentifyDefine.UI_Problem);
        insertDictionary("ARPagetUI", new ARPageUILogic(), UIIdentifyDefine.UI_AR);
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

    internal static void Reset()
    {
        uiBehaviourDictionary.Clear();
        uiLogicDictionary.Clear();
        uiNameLogicDictionary.Clear();
    }
}
