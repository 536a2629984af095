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
/// The booted app (see <see cref="BootedApp"/>) past its splash cover, signed in as <see cref="Phone"/> with an
/// account copy put in place, its servers a <see cref="LoopbackServer"/> that answers the rose, accept, give and
/// exchange requests the way <see cref="Answers"/> says (by message number).
/// </summary>
internal sealed class GiftApp : BootedApp
{
    public const string Phone = "+8613800000001";

    public GiftApp() : this(new LoopbackServer())
    {
    }

    private GiftApp(LoopbackServer server) : base(accountServer: server.BaseUrl, gameServer: server.BaseUrl, passCover: true)
    {
        Server = server;
        Server.Reply = Answer;
        AppUser.Instance.phone = Phone;
    }

    public LoopbackServer Server { get; }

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

    public ReceiveGiftUI GiftView => Logic<ReceiveGiftLogic>().getUI<ReceiveGiftUI>() ?? throw new InvalidOperationException("The gift page is not shown");

    /// <summary>The live gift rows, in list order.</summary>
    public List<GiftItem> GiftRows() =>
        GiftView.GiftGrid!.Transform.Children.Select(t => t.GameObject)
            .Where(g => !g.IsDestroyed && g.ActiveSelf && g.Name == "item")
            .Select(g => g.GetComponent<GiftItem>()!).ToList();

    public IEnumerable<LoopbackServer.Post> Posts(int messageId) =>
        Server.PostsTo("/game").Where(p => p.Member("messageId") == messageId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
    }
}
