/*
 * Checks the family tree of a rose in two ways. The first test calls FamilyTreeLayout directly and
 * compares positions computed from a list of relatives. The others run the details page against a
 * loopback server: a click on the tree button sends request 1052, the answer is turned into cards,
 * links and icons, and a tap on an own rose leads back to the details. Since the answer arrives
 * later, these tests step the page until the expected content appears.
 */
using System.Numerics;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Tests.Net;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

/// <summary>The family tree over the details page: where each rose stands, what its card says, and what a tap on it does.</summary>
public class FamilyTreeTests
{
    [Fact]
    public void Parents_stand_over_their_child_left_and_right_a_rose_reached_twice_stands_once_and_children_stand_in_a_row_below()
    {
        // 9 of 5 and 6; 5 of 1 and 2; 6 of 2 and 3 (2 is reached twice); 3's parents unknown to the caller; children 11, 12.
        var lineage = new List<LineageRoseData>
        {
            Node(9, 0, 5, 6), Node(5, 1, 1, 2), Node(6, 1, 2, 3), Node(1, 2), Node(2, 2), Node(3, 2, visible: false),
            Node(11, -1), Node(12, -1),
        };

        // ToDictionary raises on a repeated key, so rose 2 placed twice would already fail here.
        var places = FamilyTreeLayout.Of(lineage).ToDictionary(p => p.Rose.id);

        const float c = FamilyTreeLayout.Column, r = FamilyTreeLayout.Row;
        Assert.Equal(Vector2.Zero, places[9].Position);
        Assert.Equal((new Vector2(-c, -r), new Vector2(c, -r)), (places[5].Position, places[6].Position));
        // Grandparents are half as far apart as parents: those of 5, at -1 column, stand at -1.5
        // and -0.5, those of 6 at 0.5 and 1.5. Rose 2 belongs at -0.5 and at 0.5; it keeps the
        // first place and the other stays empty.
        Assert.Equal((new Vector2(-1.5f * c, -2 * r), new Vector2(-0.5f * c, -2 * r), new Vector2(1.5f * c, -2 * r)),
            (places[1].Position, places[2].Position, places[3].Position));
        // The second way to rose 2 is not lost: both children are recorded.
        Assert.Equal([5, 6], places[2].ChildrenInTree);
        // The row of children is centred under the rose, so two of them stand half a column to
        // either side.
        Assert.Equal((new Vector2(-c / 2, r), new Vector2(c / 2, r)), (places[11].Position, places[12].Position));
        // The nodes 11 and 12 name no parents, so they are tied to the rose in the middle by their
        // level of -1.
        Assert.Equal([11, 12], places[9].ChildrenInTree);
    }

    [Fact]
    public void The_tree_shows_each_rose_with_its_number_generation_and_arrival_and_a_tap_on_an_own_rose_opens_its_details()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(5), RoseScreens.Rose(1));
        // Set before the first click. Requests other than 1052 get a 404, so the tree cannot lean
        // on another answer.
        s.Server.Reply = post => post.Member("messageId") != "1052" ? new LoopbackServer.Answer(404, "")
            : LoopbackServer.Answer.Json("""
                {"result":"OK","errMsg":"","flowerId":5,"depth":2,"moreChildren":2,"lineage":[
                  {"id":5,"level":0,"visible":true,"own":true,"generation":1,"arrival":"gift","roseData":{"id":5,"parent1":1,"parent2":7,"feedingContinues":1}},
                  {"id":1,"level":1,"visible":true,"own":true,"generation":0,"arrival":"starter","roseData":{"id":1,"feedingContinues":1}},
                  {"id":7,"level":1,"visible":false,"own":false,"generation":0,"arrival":"","roseData":null}]}
                """);
        s.Ui.Click("Button_Info");
        var view = RoseScreens.Info.getUI<InfoBuyUI>()!;
        var tree = view.FamilyTree!;
        Assert.False(tree.GameObject.ActiveSelf);

        s.Ui.Click("TreeButton");
        Assert.True(tree.GameObject.ActiveSelf);
        // The cards are built when the answer has come in, so a check right after the click would
        // be too early.
        s.StepUntil("the tree", () => tree.Canvas!.Find("Rose5") is not null);
        s.Page.Engine.Host.Step(2); // the view scrolls the rose to its middle a frame after the cards are laid out

        // Single also proves that opening the tree sent the request once and no more.
        var asked = s.Server.PostsTo("/game").Single(p => p.Member("messageId") == "1052");
        Assert.Equal("5", asked.Member("flowerId"));
        string Text(string path) => tree.Canvas!.Find(path)!.GetComponent<UiLabel>()!.Text;
        Assert.Equal(("No. 5", "Gen 1", "Gift", "Gen 0", "Starter"), (Text("Rose5/Number"), Text("Rose5/Line"), Text("Rose5/How"), Text("Rose1/Line"), Text("Rose1/How")));
        // A rose the player may not see keeps its number, but its generation gives way to a
        // general line and its arrival stays blank, although the answer does contain a generation
        // of 0.
        Assert.Equal(("No. 7", "Another gardener's", ""), (Text("Rose7/Number"), Text("Rose7/Line"), Text("Rose7/How")));
        Assert.Equal("and 2 more children", tree.More!.Text);
        Assert.True(tree.Canvas!.Find("Rose5/Mark")!.ActiveSelf);
        Assert.True(tree.Canvas.Find("Rose7/Unknown")!.ActiveSelf);
        Assert.False(tree.Canvas.Find("Rose7/Card")!.GetComponent<UiButton>()!.IsEnabled);
        // Two lines of three pieces each join the parents to the rose; two icons for the roses the caller may see.
        Assert.Equal(6, tree.Canvas.Transform.Children.Count(t => t.GameObject.Name == "Link" && t.GameObject.ActiveSelf
            && t.GameObject.GetComponent<UiShape>()!.Tint.A > 0));
        var icons = LiveIcons(tree);
        // Roses 5 and 1 are drawn; rose 7 came without rose data and has nothing to draw.
        Assert.Equal(2, icons);

        // Tapping an own rose closes the tree and makes that rose the current one, and the details
        // text changes to its number. The view is fetched anew before its text is read.
        s.Ui.Click(tree.Canvas.Find("Rose1/Card")!);
        Assert.False(tree.GameObject.ActiveSelf);
        Assert.Equal(1, FlowerModule.Instance.GetCurrentFlowerID());
        Assert.Equal("#0000*0001", RoseScreens.Info.getUI<InfoBuyUI>()!.Text1!.Text);
    }

    [Fact]
    public void A_refused_tree_says_why_in_its_place()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(5));
        s.Server.Reply = post => post.Member("messageId") != "1052" ? new LoopbackServer.Answer(404, "")
            : LoopbackServer.Answer.Json("""{"result":"ERROR","errMsg":"This rose is neither in your garden nor on its way to you."}""");
        s.Ui.Click("Button_Info");
        var tree = RoseScreens.Info.getUI<InfoBuyUI>()!.FamilyTree!;

        s.Ui.Click("TreeButton");

        // The server's own message is shown inside the tree panel; the next line makes sure that
        // no message box opens as well.
        s.StepUntil("the refusal", () => tree.Status!.Text.StartsWith("This rose", StringComparison.Ordinal));
        Assert.Empty(s.Page.Boxes());
    }

    /// <summary>
    /// Counts the cards whose icon has a render target. Each child whose name starts with "Rose"
    /// must have a child named "Icon", or the lookup raises.
    /// </summary>
    private static int LiveIcons(FamilyTreePanel tree) =>
        tree.Canvas!.Transform.Children.Count(t => t.GameObject.Name.StartsWith("Rose", StringComparison.Ordinal)
            && t.GameObject.Find("Icon")!.GetComponent<UiTexture>()!.RenderTarget is not null);

    /// <summary>
    /// An invisible node is built without rose data, so parents passed for it are lost and the
    /// layout cannot follow them. A parent of 0 stands for none.
    /// </summary>
    private static LineageRoseData Node(int id, int level, int parent1 = 0, int parent2 = 0, bool visible = true) => new()
    {
        id = id, level = level, visible = visible, own = visible,
        roseData = visible ? new RoseData { id = id, parent1 = parent1, parent2 = parent2 } : null,
    };
}
