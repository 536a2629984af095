using System.Text.Json;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.Account;
using Velloria.App.Tests.Net;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Gifts;

/// <summary>
/// The booted app past its splash cover, signed in as <see cref="Phone"/> with an account copy put in
/// place, its game server a <see cref="LoopbackServer"/> that answers the rose, accept, give and
/// exchange requests the way <see cref="Answers"/> says (by message number).
/// </summary>
internal sealed class GiftApp : IDisposable
{
    public const string Phone = "+8613800000001";

    private readonly bool _printWas = GameDebug.isPrintDebugInfo;

    public GiftApp()
    {
        Server = new LoopbackServer { Reply = Answer };
        Engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        Engine.Boot();
        Engine.Host.Step(190);
        NetService.AccountServerOverride = Server.BaseUrl;
        NetService.Instance.SetGameServerAddr(Server.BaseUrl);
        AppUser.Instance.phone = Phone;
        Ui = new UiDriver(Engine);
    }

    public LoopbackServer Server { get; }

    public TestEngine Engine { get; }

    public UiDriver Ui { get; }

    /// <summary>The answer's own members by message number; the base members are added. A number without an entry is refused.</summary>
    public Dictionary<int, Func<LoopbackServer.Post, string>> Answers { get; } = new();

    private LoopbackServer.Answer Answer(LoopbackServer.Post post)
    {
        var id = int.Parse(post.Member("messageId") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        if (!Answers.TryGetValue(id, out var own)) return LoopbackServer.Answer.Json("""{"result":"ERROR","errMsg":"Not available yet"}""");
        var body = own(post);
        return LoopbackServer.Answer.Json("{\"phone\":\"" + Phone + "\",\"messageID\":" + (id + 1000) + ",\"result\":\"OK\",\"errMsg\":\"\"" + (body.Length > 0 ? "," + body : "") + "}");
    }

    /// <summary>Answers every rose request with a grown rose of the asked id.</summary>
    public void AnswerRoses() => Answers[MessageID.GetFlowerInfoRequest] = p => "\"roseData\":" + RoseJson(int.Parse(p.Member("flowerId")!, System.Globalization.CultureInfo.InvariantCulture));

    public static string RoseJson(int id) =>
        "{\"id\":" + id + ",\"petalShape\":2,\"petalColor\":3,\"scapeShape\":1,\"leafShape\":1,\"petalCountInner\":1,\"petalCountOuter\":1,\"feedingContinues\":5,\"lastFeeding\":\"\"}";

    /// <summary>An account as the server sends it, with the given roses and open gifts.</summary>
    public static string AccountJson(int[] roses, params GiftData[] gifts) =>
        "{\"id\":\"VL00000001\",\"name\":\"Gardener 0001\",\"waterNum\":3,\"walletData\":{\"address\":\"0x1\",\"balance\":10000},\"roseList\":[" +
        string.Join(",", roses.Select(RoseJson)) + "],\"giftList\":" + JsonSerializer.Serialize(gifts, new JsonSerializerOptions { IncludeFields = true }) + "}";

    public static GiftData Gift(int id, int roseId, string sender = "Gardener 0002", string message = "For you") =>
        new() { id = id, roseId = roseId, sender = sender, message = message, time = "2026-12-23T09:34:00Z", receiver = Phone };

    /// <summary>Puts an account copy in place, as a sign-in would leave it.</summary>
    public static void SetAccount(int balance = 10000, int[]? roses = null, params GiftData[] gifts)
    {
        AppUser.Instance.mAccountData = new AccountData
        {
            id = "VL00000001",
            name = "Gardener 0001",
            waterNum = 3,
            walletData = new WalletData { balance = balance },
            roseList = (roses ?? [7]).Select(r => new RoseData { id = r, feedingContinues = 5 }).ToList(),
            giftList = gifts.ToList(),
        };
        FlowerModule.Instance.currentFlowerId = AppUser.Instance.mAccountData.roseList![0].id;
    }

    public static T Logic<T>() where T : UILogic => UIManager.GetUILogic<T>()!;

    public ReceiveGiftUI GiftView => Logic<ReceiveGiftLogic>().getUI<ReceiveGiftUI>() ?? throw new InvalidOperationException("The gift page is not shown");

    /// <summary>The live gift rows, in list order.</summary>
    public List<GiftItem> GiftRows() =>
        GiftView.GiftGrid!.Transform.Children.Select(t => t.GameObject)
            .Where(g => !g.IsDestroyed && g.ActiveSelf && g.Name == "item")
            .Select(g => g.GetComponent<GiftItem>()!).ToList();

    public IEnumerable<LoopbackServer.Post> Posts(int messageId) =>
        Server.PostsTo("/game").Where(p => p.Member("messageId") == messageId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Runs frames, with real time passing between them, until the condition holds (10 s at most).</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Engine.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "timed out waiting for " + what + "; last log lines:\n" + string.Join("\n", Engine.Log.Messages.TakeLast(10)));
    }

    /// <summary>Runs frames for a while of real time, to show that nothing more happens.</summary>
    public void Settle(int milliseconds = 300)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Engine.Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Presses and releases the pointer at a point of the design (units from its centre, y downwards).</summary>
    public void ClickAt(float x, float y)
    {
        var display = Engine.Context.Display;
        var root = Engine.World.Find("App/UI Root")!.GetComponent<UiRoot>()!;
        var pixel = root.ToScreen(new System.Numerics.Vector2(x, y), display.Width, display.Height);
        var input = Engine.Context.Input;
        input.QueuePointerMove(pixel.X, pixel.Y);
        input.QueuePointerButton(true);
        Engine.Host.Step();
        input.QueuePointerButton(false);
        Engine.Host.Step();
    }

    /// <summary>The message boxes open now, oldest first.</summary>
    public static List<MessagBoxUI> Boxes() =>
        AppMain.Ins.UI_Root!.Transform.Children.Select(t => t.GameObject)
            .Where(g => !g.IsDestroyed).Select(g => g.GetComponent<MessagBoxUI>()).OfType<MessagBoxUI>().ToList();

    /// <summary>Presses OK on the newest message box.</summary>
    public void PressOk()
    {
        var box = Boxes()[^1];
        box.OK!.PerformClick();
        Engine.Host.Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Server.Dispose();
        NetService.AccountServerOverride = null;
        GameDebug.isPrintDebugInfo = _printWas;
    }
}
