/*
 * Feeds rose 7 through a loopback server that answers with a new account, then follows the shown
 * model through simulated time. The test first waits for the account to change, optionally
 * switches to rose 8, and then checks three moments: before the effect, during it, and after the
 * rebuild. Engine, server and the FlowerModule and AppUser singletons are shared state, so the
 * account must be in place before a rose is shown or fed.
 */
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.Net;
using Velloria.Engine;

namespace Velloria.App.Tests.Roses;

/// <summary>The feed answer's effect and rebuild act on the rose that is current and in the account when they play.</summary>
public class FeedAnswerTests
{
    private const string BothRoses = """[{"id":7,"feedingContinues":0},{"id":8,"feedingContinues":0}]""";

    public static TheoryData<string, string, bool, int?> Cases => new()
    {
        // what, the answer's roses, whether rose 8 is shown before the effect, the rose rebuilt after it (none: the shown model stays)
        { "the fed rose in the answer", BothRoses, false, 7 },
        { "the fed rose gone from the answer", """[{"id":8,"feedingContinues":0}]""", false, null },
        { "another rose shown in the meantime", BothRoses, true, 8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_effect_plays_after_3_seconds_and_the_current_rose_is_rebuilt_from_the_new_account_after_5(string what, string roses, bool switchTo8, int? rebuilt)
    {
        using var net = new NetFixture();
        net.Server.Reply = _ => LoopbackServer.Answer.Json("""{"result":"OK","errMsg":"success","flowerId":7,"account":{"waterNum":4,"roseList":""" + roses + "}}");
        AppUser.Instance.mAccountData = new AccountData { waterNum = 5, roseList = [new RoseData { id = 7 }, new RoseData { id = 8 }] };
        var flowers = FlowerModule.Instance;
        flowers.ShowFlower(flowers.GetFlowerInfoByID(7));
        var shown = flowers.currentShowFlowerObj;

        flowers.FeedFlower2Server();
        // Water drops from 5 to 4 only through the answer, so this shows the new account is in
        // place.
        net.StepUntil("the feed answer", () => AppUser.Instance.mAccountData!.waterNum == 4);
        if (switchTo8)
        {
            flowers.ShowFlower(flowers.GetFlowerInfoByID(8));
            shown = flowers.currentShowFlowerObj;
        }
        // The checks fall at about 2.9, 3.1 and 5.2 seconds, on either side of the 3 and 5 second
        // marks.
        net.Engine.Host.StepAfter(2.9);
        Assert.True(Effect() is null, what);
        net.Engine.Host.StepAfter(0.2);
        var effect = Effect();
        Assert.True(effect is not null && effect.Transform.Position.Y == 38f, what);

        net.Engine.Host.StepAfter(2.1);
        Assert.True(effect.IsDestroyed, what);
        // With no rebuild expected, the very same object must still be shown and alive.
        if (rebuilt is { } id)
            Assert.True(flowers.currentShowFlowerObj != shown && !flowers.currentShowFlowerObj!.IsDestroyed && flowers.currentFlowerId == id, what);
        else
            Assert.True(flowers.currentShowFlowerObj == shown && !shown!.IsDestroyed, what);
    }

    /// <summary>
    /// Destroyed objects are skipped, so null means that no live effect hangs below the flower
    /// root.
    /// </summary>
    private static GameObject? Effect() =>
        AppMain.Ins.FlowerRoot!.Transform.Children.Select(c => c.GameObject)
            .FirstOrDefault(g => !g.IsDestroyed && g.Name.StartsWith("FuseEffect01", StringComparison.Ordinal));
}
