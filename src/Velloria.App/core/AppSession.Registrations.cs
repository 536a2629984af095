using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Core;

/// <summary>The registration list of the screens, in registration order (ids 1 to 19).</summary>
public sealed partial class AppSession
{
    /// <summary>The 19 screens: id, screen class and logic class, in the order <see cref="UIBehaviourDefine.RegistUI"/> enters them.</summary>
    public static IReadOnlyList<ScreenRegistration> ScreenList { get; } =
    [
        new(UIIdentifyDefine.UI_Main, "MainUI", () => new MainUILogic()),
        new(UIIdentifyDefine.UI_BottomBar, "BottomBarUI", () => new BottomBarUILogic()),
        new(UIIdentifyDefine.UI_UserCenter, "UserCenterUI", () => new UserCenterUILogic()),
        new(UIIdentifyDefine.UI_Fuse, "FuseUI", () => new FuseUILogic()),
        new(UIIdentifyDefine.UI_MyFlower, "MyFlowerUI", () => new MyFlowerUILogic()),
        new(UIIdentifyDefine.UI_BottomMenu, "BottomMenu", () => new BottomMenuLogic()),
        new(UIIdentifyDefine.UI_ContactUs, "ContactUsUI", () => new ContactUsUILogic()),
        new(UIIdentifyDefine.UI_FlowersField, "FlowersFieldUI", () => new FlowersFieldUILogic()),
        new(UIIdentifyDefine.UI_InfoBuy, "InfoBuyUI", () => new InfoBuyUILogic()),
        new(UIIdentifyDefine.UI_ReceiveGift, "ReceiveGiftUI", () => new ReceiveGiftLogic()),
        new(UIIdentifyDefine.UI_Select, "SelectUI", () => new SelectUILogic()),
        new(UIIdentifyDefine.UI_Shop, "FlowerShop", () => new FlowerShopLogic()),
        new(UIIdentifyDefine.UI_Give, "GiveUI", () => new GiveUILogic()),
        new(UIIdentifyDefine.UI_Login, "LoginUI", () => new LoginUILogic()),
        new(UIIdentifyDefine.UI_BuyNotice, "BuyNoticeUI", () => new BuyNoticeUILogic()),
        new(UIIdentifyDefine.UI_Exchange, "ExchangeUI", () => new ExchangeUILogic()),
        new(UIIdentifyDefine.UI_Agreement, "AgreementUI", () => new AgreementUILogic()),
        new(UIIdentifyDefine.UI_Problem, "ProblemUI", () => new ProblemUILogic()),
        new(UIIdentifyDefine.UI_AR, "ARPagetUI", () => new ARPageUILogic()),
    ];
}
