/*
 * Checks the page that fuses two roses, from the list of rested roses through picking a pair and
 * previewing its odds to the request and its answer. Each test signs in through RoseScreens.Home,
 * opens the page with Button_Compose and reads the FuseUI view, whose two slots hold the picked
 * ids. Replies come from the loopback server, so a test sets Reply before the click whose answer
 * it needs and then steps the engine until the result shows. Message 1051 asks for the preview and
 * 1015 for the fuse itself.
 */
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

public class FuseTests
{
    /// <summary>
    /// A day in milliseconds, 24 * 60 * 60 * 1000, the unit in which matingCD is given.
    /// </summary>
    private const int Day = 86400000;

    [Fact]
    public void Only_roses_past_their_rest_are_listed_equal_counts_as_ready_an_unreadable_time_as_long_ago_and_a_seed_never()
    {
        using var s = new RoseScreens();
        // Taken once, so the ages below and the direct IsReadyToMate checks count from the same
        // instant.
        var now = DateTime.UtcNow;
        // The format drops the fraction of a second, so a written time is never later than the one
        // meant. A rose set to 24 hours ago has therefore rested at least 24 hours, and the test
        // cannot fail by a few milliseconds.
        string At(TimeSpan ago) => (now - ago).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        s.Home(
            RoseScreens.Rose(1, lastMating: At(TimeSpan.FromHours(23))),                       // resting
            RoseScreens.Rose(2, lastMating: At(TimeSpan.FromHours(24))),                       // just ready
            RoseScreens.Rose(3, lastMating: "some day"),                                       // unreadable: ready
            RoseScreens.Rose(4, lastMating: null, matingCD: 0),                                // never fused
            RoseScreens.Rose(5, streak: 0, lastMating: At(TimeSpan.FromDays(30))),             // a seed
            RoseScreens.Rose(6, streak: 0, lastMating: "some day", matingCD: 0),               // a seed
            RoseScreens.Rose(7, lastMating: At(TimeSpan.FromHours(1)), matingCD: 3_600_000));  // rest of one hour over

        s.Ui.Click("Button_Compose");

        Assert.True(RoseScreens.Fuse.IsShow);
        var view = RoseScreens.Fuse.getUI<FuseUI>()!;
        var rows = RoseScreens.Rows<FlowerItem>(view.ItemContent!);
        Assert.Equal(new[] { 2, 3, 4, 7 }, rows.Select(r => r.ID));
        // Counted from zero over the whole account, so rose 7 has index 6 although it is the
        // fourth row. An index taken from the filtered rows would point at another rose.
        Assert.Equal(new[] { 1, 2, 3, 6 }, rows.Select(r => r.Index)); // the rose's place in the account
        Assert.Equal(new[] { "*0002", "*0003", "*0004", "*0007" }, rows.Select(r => r.Text2!.Text));
        Assert.All(rows, r => Assert.Equal("#0000", r.Text1!.Text));
        Assert.False(view.FuseButton!.IsEnabled);
        Assert.False(view.EmptyState!.ActiveSelf);
        // Rose 1 is the one resting (seeds are not counted): it is back in an hour.
        Assert.Equal("1 resting · back in 1 h", view.RestNote!.Text);

        // The same limit with the clock passed in: a minute before now the rose has rested about
        // 23 h 59 min and is refused, at now it has its full 24 hours and passes.
        var rose = RoseScreens.Rose(9, lastMating: At(TimeSpan.FromHours(24)));
        Assert.False(FuseUI.IsReadyToMate(rose, (now - TimeSpan.FromMinutes(1)).Ticks));
        Assert.True(FuseUI.IsReadyToMate(rose, now.Ticks));
    }

    [Fact]
    public void Slots_fill_in_click_order_a_third_pick_changes_nothing_and_fuse_sends_slot_one_then_slot_two()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(10), RoseScreens.Rose(20), RoseScreens.Rose(30));
        s.Ui.Click("Button_Compose");
        var view = RoseScreens.Fuse.getUI<FuseUI>()!;
        var rows = RoseScreens.Rows<FlowerItem>(view.ItemContent!);
        // The row objects are kept because the same rows stay in use while picks come and go; no
        // fuse is answered here, so the list is not rebuilt.
        var (a, b, c) = (rows[0], rows[1], rows[2]);

        s.Ui.Click("item0");
        // One pick is not a pair; the button comes on with the second.
        Assert.False(view.FuseButton!.IsEnabled);
        s.Ui.Click("item1");
        Assert.True(view.FuseButton.IsEnabled);
        Assert.Equal((10, 20), (view.oneId, view.twoId));

        // Both slots taken: the preview takes the list's place, and a pick that still came changes nothing.
        Assert.True(view.Preview!.ActiveSelf);
        Assert.False(view.ScrollView!.GameObject.ActiveSelf);
        // The list is hidden by now, so the handler is called directly in place of a click. It
        // must leave both slots alone and must not leave the row ticked.
        c.OnSelect!.Invoke(c);
        Assert.False(c.IsChecked);
        Assert.Equal((10, 20), (view.oneId, view.twoId));

        s.Ui.Click("Flower1"); // A's picture puts it back: it leaves slot one, and the list is back
        Assert.False(a.IsChecked);
        // The flag and the id are cleared together. Slot two is not moved up: it still holds 20,
        // as the next pick shows.
        Assert.Equal((false, 0), (view.oneAdd, view.oneId));
        Assert.Null(view.Flower1!.RenderTarget);
        Assert.False(view.Flower1.GameObject.ActiveSelf);
        // With the picture gone, the empty slot shows its hint again.
        Assert.True(view.Flower1.Transform.Parent!.GameObject.Find("Hint")!.ActiveSelf);
        Assert.False(view.FuseButton.IsEnabled);
        Assert.True(view.ScrollView.GameObject.ActiveSelf);

        s.Ui.Click("item2"); // C takes the free slot one
        // A pick goes to the first free slot, not after the last one filled, so the pair is now 30
        // and 20 although 20 was picked earlier.
        Assert.Equal((30, 20), (view.oneId, view.twoId));
        // The slot shows the row's own picture, so no second one is drawn for the same rose.
        Assert.Same(c.FlowerTexture!.RenderTarget, view.Flower1.RenderTarget);
        Assert.Same(b.FlowerTexture!.RenderTarget, view.Flower2!.RenderTarget);
        Assert.True(view.FuseButton.IsEnabled);

        s.Ui.Click("FuseButton");
        Assert.False(view.FuseButton.IsEnabled); // one request per pair
        s.StepUntil("the fuse request", () => s.Server.PostsTo("/game").Any(p => p.Member("messageId") == "1015"));
        // Filtered by message because the page posts other requests too, such as the preview.
        // Single also proves that one click sent one fuse.
        var post = s.Server.PostsTo("/game").Single(p => p.Member("messageId") == "1015");
        // The parents go out in slot order, neither sorted by id nor in the order of the clicks.
        Assert.Equal(("1015", "30", "20"), (post.Member("messageId"), post.Member("parent1"), post.Member("parent2")));
    }

    [Fact]
    public void A_fuse_answer_rebuilds_the_list_without_the_resting_parents_or_the_new_seed_and_plays_the_effect()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(10), RoseScreens.Rose(20), RoseScreens.Rose(30));
        // Counted before the page opens, as the level to which the number of live rigs must return
        // at the end.
        var rigsBefore = RoseScreens.LiveRigs().Count;
        s.Ui.Click("Button_Compose");
        var view = RoseScreens.Fuse.getUI<FuseUI>()!;
        s.Ui.Click("item0");
        s.Ui.Click("item1");
        // Gives both parents a rest that has only just begun, so the rebuilt list has to leave
        // them out.
        var justNow = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        // Answers whatever is posted from here on with the fuse result. It is set after the picks
        // and before the fuse click, so the fuse finds it in place.
        s.Server.Reply = _ => LoopbackServer_Mating(justNow);

        s.Ui.Click("FuseButton");
        s.StepUntil("the fuse effect", () => view.Transform.Children.Any(c => c.GameObject.Name.StartsWith("FuseEffect", StringComparison.Ordinal)));

        // Of the four roses in the answer, 10 and 20 have just begun a day's rest and 40 has a
        // streak of 0, which makes it a seed. That leaves 30, whose empty mating time counts as
        // ready.
        Assert.Equal(new[] { 30 }, RoseScreens.Rows<FlowerItem>(view.ItemContent!).Select(r => r.ID));
        // The slots have to be emptied with the rebuild, or they would still name parents that are
        // no longer listed.
        Assert.Equal((false, false, 0, 0), (view.oneAdd, view.twoAdd, view.oneId, view.twoId));
        Assert.False(view.FuseButton!.IsEnabled);
        Assert.NotNull(FlowerModule.Instance.GetFlowerInfoByID(40)); // the new seed is in the account, not in the list
        Assert.Equal(FuseUI.FusedText, view.Hint!.Text);
        var effect = view.Transform.Children.Select(c => c.GameObject).Single(g => g.Name.StartsWith("FuseEffect", StringComparison.Ordinal));
        // The effect may hold several particle systems; the longest one decides when the whole
        // object may go.
        var life = effect.GetComponentsInChildren<ParticleEffect>().Max(p => p.Duration);

        // Turns the duration into steps at sixty a second and stops ten short. With a duration of
        // 2 that is 110 steps, when the effect must still exist; twenty more make 130, past its
        // end at 120.
        s.Page.Engine.Host.Step((int)(life * 60) - 10);
        Assert.False(effect.IsDestroyed);
        s.Page.Engine.Host.Step(20);
        Assert.True(effect.IsDestroyed);

        // No icon rig outlives its picture.
        s.Ui.Click("Close");
        // Rigs still drawing would be counted as live, so the test waits for the pictures and
        // gives the rigs two more steps to go.
        s.StepUntil("the icons", () => FlowerModule.Instance.Icons.InViewReady);
        s.Page.Engine.Host.Step(2);
        Assert.True(MainPage.Main.IsShow);
        Assert.Equal(rigsBefore, RoseScreens.LiveRigs().Count);
    }

    [Fact]
    public void With_fewer_than_two_ready_roses_fuse_stays_off_and_without_any_the_page_says_why()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(10), RoseScreens.Rose(20, streak: 0));
        s.Ui.Click("Button_Compose");
        var view = RoseScreens.Fuse.getUI<FuseUI>()!;
        // Rose 20 is a seed, so rose 10 is the single row. Picking it cannot complete a pair, but
        // one row is enough to keep the empty notice away.
        s.Ui.Click("item0");
        Assert.False(view.FuseButton!.IsEnabled);
        Assert.False(view.EmptyState!.ActiveSelf);

        // The account is changed directly and no server answer follows, so the test calls
        // ShowFlowerList itself to rebuild the rows.
        Velloria.App.Account.AppUser.Instance.mAccountData!.roseList = [RoseScreens.Rose(20, streak: 0)];
        view.ShowFlowerList();
        s.Page.Engine.Host.Step();
        Assert.Empty(RoseScreens.Rows<FlowerItem>(view.ItemContent!));
        Assert.True(view.EmptyState.ActiveSelf);

        // An answer while the page is closed changes nothing here and does not fail.
        RoseScreens.Fuse.CloseUI();
        // There is nothing to assert afterwards: the test passes if the call returns without
        // throwing.
        RoseScreens.Fuse.handleFuseCallBack(5);
    }

    [Fact]
    public void Two_picks_show_the_servers_odds_and_example_seeds_in_the_lists_place_and_a_refusal_says_why_without_a_box()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(10), RoseScreens.Rose(20), RoseScreens.Rose(30));
        // The reply below captures this variable, not its value, so setting it to true later turns
        // the following previews into refusals without a new handler.
        var refuse = false;
        s.Server.Reply = post => post.Member("messageId") != "1051" ? new Velloria.App.Tests.Net.LoopbackServer.Answer(404, "")
            : refuse ? Velloria.App.Tests.Net.LoopbackServer.Answer.Json("{\"result\":\"ERROR\",\"errMsg\":\"Roses that share a parent cannot be fused.\"}")
            : Velloria.App.Tests.Net.LoopbackServer.Answer.Json(Preview(post.Member("parent1")!, post.Member("parent2")!));
        s.Ui.Click("Button_Compose");
        var view = RoseScreens.Fuse.getUI<FuseUI>()!;

        s.Ui.Click("item0");
        s.Ui.Click("item1");
        // The generation text is empty until the preview has been answered, which makes it the
        // sign to wait for.
        s.StepUntil("the preview", () => view.PreviewGeneration!.Text.Length > 0);

        // Single shows that the first pick asked for nothing and that the full pair asked once.
        var asked = s.Server.PostsTo("/game").Single(p => p.Member("messageId") == "1051");
        Assert.Equal(("10", "20"), (asked.Member("parent1"), asked.Member("parent2")));
        Assert.Equal("Generation 3", view.PreviewGeneration!.Text);
        // The row template is a child of the same container, so it is left out along with inactive
        // rows.
        var rows = view.PreviewGenes!.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && g != view.PreviewGenes.RowTemplate).ToList();
        string Cell(GameObject row, string name) => row.Find(name)!.GetComponent<UiLabel>()!.Text;
        // The gene table's names; 50/50 when the parents differ, certain when they agree; the mutation where there is one.
        Assert.Equal([("Petal shape", "50% Cupped · 50% Spiral; 5% mutation"), ("Inner layers", "2, certain; 5% mutation"), ("Petal pose", "Variant 1, certain")],
            rows.Select(r => (Cell(r, "Name"), Cell(r, "Odds"))));
        // One rig for each of the three example seeds in the answer.
        Assert.Equal(3, view.previewRigs.Count);
        Assert.All(new[] { view.Example1!, view.Example2!, view.Example3! }, e => Assert.True(e.GameObject.ActiveInHierarchy && e.RenderTarget is not null));
        Assert.True(view.FuseButton!.IsEnabled);

        // A refusal of the next pair: said in the preview's place, no message box, and the fuse waits.
        refuse = true;
        // Copied before the click, so the check that they are destroyed still has the three rigs
        // whatever the view does with its own list.
        var rigs = view.previewRigs.ToList();
        s.Ui.Click("Flower2");
        Assert.All(rigs, r => Assert.True(r.GameObject.IsDestroyed));
        s.Ui.Click("item2");
        s.StepUntil("the refusal", () => view.PreviewStatus!.Text == "Roses that share a parent cannot be fused.");
        // Both slots are filled again, with 10 and 30, so it is the refusal that keeps the button
        // off.
        Assert.False(view.FuseButton.IsEnabled);
        Assert.Empty(s.Page.Boxes());
        Assert.False(view.Example1!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Builds the preview answer around the posted pair, with one gene for each wording. petalShape
    /// has parents 1 and 2 at 0.5 each and reads as two halves; petalCountInner has 2 on both sides
    /// and reads "2, certain"; both add 0.05 as "5% mutation". petalClose has a chance of 0, so its
    /// mutation part is dropped.
    /// </summary>
    private static string Preview(string parent1, string parent2) =>
        "{\"result\":\"OK\",\"errMsg\":\"\",\"parent1\":" + parent1 + ",\"parent2\":" + parent2 + ",\"generation\":3,\"geneOdds\":["
        + "{\"gene\":\"petalShape\",\"parent1\":1,\"parent2\":2,\"parent1Share\":0.5,\"parent2Share\":0.5,\"mutationChance\":0.05,\"outcomes\":[]},"
        + "{\"gene\":\"petalCountInner\",\"parent1\":2,\"parent2\":2,\"parent1Share\":1,\"parent2Share\":1,\"mutationChance\":0.05,\"outcomes\":[]},"
        + "{\"gene\":\"petalClose\",\"parent1\":1,\"parent2\":1,\"parent1Share\":1,\"parent2Share\":1,\"mutationChance\":0,\"outcomes\":[]}],"
        + "\"examples\":[" + Wire(0, 1, "") + "," + Wire(0, 1, "") + "," + Wire(0, 1, "") + "]}";

    /// <summary>
    /// The account as it stands after the fuse: the parents with the given mating time, rose 30
    /// untouched and the new rose 40 with streak 0. The whole list is sent, so it replaces the one
    /// the test signed in with.
    /// </summary>
    private static Velloria.App.Tests.Net.LoopbackServer.Answer LoopbackServer_Mating(string justNow) =>
        Velloria.App.Tests.Net.LoopbackServer.Answer.Json(
            "{\"result\":\"OK\",\"errMsg\":\"\",\"newRose\":40,\"account\":{\"waterNum\":10,\"roseList\":["
            + Wire(10, 3, justNow) + "," + Wire(20, 3, justNow) + "," + Wire(30, 3, "") + "," + Wire(40, 0, "") + "]}}");

    /// <summary>
    /// One rose in the server's JSON. The values are joined in without escaping, so lastMating must
    /// hold no quotes or backslashes; an empty one is sent as an empty string, not as null.
    /// </summary>
    private static string Wire(int id, int streak, string lastMating) =>
        "{\"id\":" + id + ",\"petalShape\":1,\"stamenShape\":1,\"petalColor\":1,\"scapeShape\":1,\"leafShape\":1,\"petalCountInner\":1,\"petalCountOuter\":1,"
        + "\"feedingContinues\":" + streak + ",\"lastMating\":\"" + lastMating + "\",\"matingCD\":" + Day + "}";
}
