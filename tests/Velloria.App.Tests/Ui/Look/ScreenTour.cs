using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;

namespace Velloria.App.Tests.Ui.Look;

/// <summary>
/// Every screen of the app in the state a person reads it in, one after the other, on an account with roses
/// (one of them named), gifts, sent gifts and a balance: the pages, the popups over them and the name editor.
/// Each state names the object whose texts are to be read: a popup's own, not the page it dims.
/// </summary>
internal static class ScreenTour
{
    /// <summary>One state: its name, and what shows it and returns the object whose texts are read then.</summary>
    public sealed record State(string Name, Func<GameObject?> Show);

    private static MessageBox? _box;

    private static T Logic<T>() where T : UILogic => UIManager.GetUILogic<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    /// <summary>The account the tour shows: three roses (the first named), two gifts waiting, a balance of 12.345 ZOL.</summary>
    public static AccountData Garden()
    {
        var now = DateTime.UtcNow;
        string Ago(TimeSpan t) => (now - t).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        return new AccountData
        {
            id = "VL00000003",
            name = "Rosalind",
            waterNum = 27,
            walletData = new WalletData { address = "0x0", balance = 12345 },
            roseList =
            [
                new RoseData { id = 1, name = "Ruby of the garden", feedingContinues = 8, lastFeeding = Ago(TimeSpan.FromHours(5)), petalShape = 5, petalColor = 4, stamenColor = 1, scapeShape = 3, leafShape = 4, petalCountInner = 3, petalCountOuter = 4 },
                new RoseData { id = 2, feedingContinues = 5, lastFeeding = Ago(TimeSpan.FromHours(30)), petalShape = 3, petalColor = 9, stamenColor = 2, scapeShape = 2, leafShape = 2, petalCountInner = 2, petalCountOuter = 3 },
                new RoseData { id = 3, feedingContinues = 0, petalShape = 1, petalColor = 1, stamenColor = 3, scapeShape = 1, leafShape = 1, petalCountInner = 1, petalCountOuter = 1 },
            ],
            giftList =
            [
                new GiftData { id = 11, roseId = 21, sender = "Grandma Rose", time = Ago(TimeSpan.FromHours(2)), message = "For your garden" },
                new GiftData { id = 12, roseId = 22, sender = "Gardener 0102", time = Ago(TimeSpan.FromDays(1)), message = "Happy birthday" },
            ],
        };
    }

    private static readonly SentGiftData[] Sent =
    [
        new() { id = 31, roseId = 1, roseName = "Ruby of the garden", receiver = "+86138****0102", message = "with love", time = "2026-12-20T08:00:00Z", state = SentGiftData.Waiting, returnsAt = "2026-12-27T08:00:00Z" },
        new() { id = 32, roseId = 2, receiver = "+86138****0103", message = "for you", time = "2026-12-10T08:00:00Z", state = SentGiftData.Accepted, closedAt = "2026-12-11T08:00:00Z" },
        new() { id = 33, roseId = 3, receiver = "+86138****0104", message = "", time = "2026-12-01T08:00:00Z", state = SentGiftData.Returned, closedAt = "2026-12-08T08:00:00Z" },
    ];

    /// <summary>Puts the tour's account in place with its first rose on show.</summary>
    public static void SignIn()
    {
        AppUser.Instance.mAccountData = Garden();
        FlowerModule.Instance.currentFlowerId = 1;
    }

    /// <summary>The states, in order; each is shown from the main page.</summary>
    public static IReadOnlyList<State> States { get; } =
    [
        new("login", () => { Logic<LoginUILogic>().ShowLogin(); return View<LoginUILogic>(); }),
        new("main", () => { ShowMain(); return View<MainUILogic>(); }),
        new("bar", () => { ShowMain(); return View<BottomBarUILogic>(); }),
        new("give", () => { ShowMain(); Logic<GiveUILogic>().ShowUI(); return View<GiveUILogic>(); }),
        new("share-menu", () => { ShowMain(); Logic<BottomMenuLogic>().ShowUI(); return View<BottomMenuLogic>(); }),
        new("message-box", () => { ShowMain(); _box = MessageBox.Show(9, 8); return _box.msgUI?.GameObject; }),
        new("bag", () => { Logic<MyFlowerUILogic>().ShowUI(); return View<MyFlowerUILogic>(); }),
        new("details", () => { Logic<InfoBuyUILogic>().ShowMyFlowerInfo(); return View<InfoBuyUILogic>(); }),
        new("name-editor", () =>
        {
            Logic<InfoBuyUILogic>().ShowMyFlowerInfo();
            var view = Logic<InfoBuyUILogic>().getUI<InfoBuyUI>()!;
            view.NameEditor!.Open(null, "Ruby of the garden");
            return view.NameEditor.GameObject;
        }),
        new("fuse", () => { Logic<FuseUILogic>().ShowUI(); return View<FuseUILogic>(); }),
        new("me", () => { ShowMain(); Logic<MainUILogic>().ShowUserCenterPage(); return View<UserCenterUILogic>(); }),
        new("exchange", () => { ShowMain(); Logic<MainUILogic>().ShowUserCenterPage(); Logic<ExchangeUILogic>().ShowUI(); return View<ExchangeUILogic>(); }),
        new("gifts", () => { Logic<ReceiveGiftLogic>().ShowGift(); return View<ReceiveGiftLogic>(); }),
        new("notices", () => { Logic<ReceiveGiftLogic>().ShowNotice(); return View<ReceiveGiftLogic>(); }),
        new("sent", () =>
        {
            Logic<ReceiveGiftLogic>().ShowSent();
            Logic<ReceiveGiftLogic>().sentGiftsArrived(Sent);
            return View<ReceiveGiftLogic>();
        }),
        new("contact", () => { Logic<ContactUsUILogic>().ShowUI(); return View<ContactUsUILogic>(); }),
        new("questions", () => { Logic<ProblemUILogic>().ShowUI(); return View<ProblemUILogic>(); }),
        new("agreement", () => { Logic<AgreementUILogic>().ShowUI(); return View<AgreementUILogic>(); }),
        new("shop-seeds", () => { Logic<FlowerShopLogic>().ShowUI(); return View<FlowerShopLogic>(); }),
        new("shop-liquid", () =>
        {
            Logic<FlowerShopLogic>().ShowUI();
            Logic<FlowerShopLogic>().getUI<FlowerShop>()!.ShowList(ShopItemType.LIQUID);
            return View<FlowerShopLogic>();
        }),
        new("buy-notice", () => { Logic<FlowerShopLogic>().ShowUI(); Logic<FlowerShopLogic>().BuyLiquidFromServer(12, "velloria.liquid.spring"); return View<BuyNoticeUILogic>(); }),
        new("field", () => { Logic<FlowersFieldUILogic>().ShowUI(); return View<FlowersFieldUILogic>(); }),
        new("filter", () => { Logic<FlowersFieldUILogic>().ShowUI(); Logic<SelectUILogic>().ShowUI(); return View<SelectUILogic>(); }),
    ];

    /// <summary>Closes every popup and page and puts the account back, so a state starts from the same place.</summary>
    public static void Reset()
    {
        if (_box?.msgUI is { } box && !box.GameObject.IsDestroyed) box.GameObject.Destroy();
        _box = null;
        for (var id = UIIdentifyDefine.UI_Main; id <= UIIdentifyDefine.UI_AR; id++)
        {
            var logic = UIBehaviourDefine.GetUILogicInstance(id);
            if (logic is { IsShow: true }) logic.CloseUI();
        }
        SignIn();
    }

    private static void ShowMain()
    {
        Logic<MainUILogic>().ShowMainPage();
        FlowerModule.Instance.ShowDefaultFlower();
        FlowerModule.Instance.currentFlowerId = 1;
    }

    private static GameObject? View<T>() where T : UILogic => Logic<T>().uiObject;
}
