using Velloria.App.Roses;
using Velloria.App.Tests.Support;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

/// <summary>The lists of roses, frame after frame once their icons in view are made: a steady frame allocates nothing.</summary>
[Collection(RunAloneCollection.Name)] // it counts the bytes frames allocate
public class SteadyListTests
{
    [Theory]
    [InlineData("Button_Bag")]
    [InlineData("Button_Compose")]
    public void Frames_on_a_list_of_twenty_roses_allocate_nothing_with_cards_still_waiting_out_of_view(string button)
    {
        using var s = new RoseScreens();
        s.Home(Enumerable.Range(1, 20).Select(i => RoseScreens.Rose(i, petals: 1 + i % 5, colour: 1 + i % 12, streak: 1 + i % 30)).ToArray());
        s.Ui.Click(button);
        var icons = FlowerModule.Instance.Icons;
        s.StepUntil("the icons in view", () => icons.InViewReady);
        Assert.True(icons.Waiting > 0, "every card was in view: the test sees no card waiting out of view");
        s.Page.Engine.Host.Step(300); // every path of a steady frame taken once

        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Page.Engine.Host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Scrolled to its end, the list makes the pictures of the cards that came into view.
        var scroll = button == "Button_Bag" ? RoseScreens.Bag.getUI<MyFlowerUI>()!.ScrollView! : RoseScreens.Fuse.getUI<FuseUI>()!.ScrollView!;
        scroll.ScrollToEnd();
        var last = s.Page.Engine.Context.World.Roots.SelectMany(r => r.GetComponentsInChildren<FlowerItem>()).Last(r => r.GameObject.ActiveInHierarchy);
        s.StepUntil("the icons of the end of the list", () => icons.InViewReady);
        Assert.NotNull(last.FlowerTexture!.RenderTarget);
    }
}
