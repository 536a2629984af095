using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class HitTestTests
{
    [Fact]
    public void The_highest_depth_wins_then_the_later_in_tree_order_and_clips_cut_hits()
    {
        using var s = new UiScene();
        var back = s.Add<UiButton>("Back", Vector2.Zero, new Vector2(200, 200), depth: 5);
        var front = s.Add<UiButton>("Front", new Vector2(50, 0), new Vector2(100, 100), depth: 1);
        var tieA = s.Add<UiEventListener>("TieA", new Vector2(0, 200), new Vector2(100, 100), depth: 2);
        var tieB = s.Add<UiEventListener>("TieB", new Vector2(20, 200), new Vector2(100, 100), depth: 2);
        s.Step();

        Assert.Same(back, s.HitAt(new Vector2(50, 0)));   // lower in tree but deeper
        Assert.Same(tieB, s.HitAt(new Vector2(10, 200))); // same depth: later in tree order
        Assert.Same(tieA, s.HitAt(new Vector2(-45, 200)));
        Assert.Null(s.HitAt(new Vector2(170, 0)));

        // A plain element without handlers does not take the pointer.
        s.Add("Panel", new Vector2(0, 200), new Vector2(300, 300), depth: 50);
        Assert.Same(tieB, s.HitAt(new Vector2(10, 200)));

        // A clip: only the part of a child inside the clipping rectangle is hit.
        var viewport = s.Add("Viewport", new Vector2(0, -200), new Vector2(100, 100));
        viewport.AddComponent<UiClip>();
        var inner = s.Add<UiButton>("Inner", new Vector2(0, 40), new Vector2(100, 100), depth: 9, parent: viewport);
        Assert.Same(inner, s.HitAt(new Vector2(0, -180)));
        Assert.Null(s.HitAt(new Vector2(0, -130))); // inside the button, outside the clip

        // Nested clips intersect.
        var deeper = s.Add("Deeper", new Vector2(40, 0), new Vector2(100, 100), parent: viewport);
        deeper.AddComponent<UiClip>();
        var innermost = s.Add<UiButton>("Innermost", Vector2.Zero, new Vector2(100, 100), depth: 20, parent: deeper);
        Assert.Same(innermost, s.HitAt(new Vector2(30, -200)));
        Assert.Same(inner, s.HitAt(new Vector2(-30, -180))); // outside the inner clip, inside the outer one
        Assert.Null(s.HitAt(new Vector2(70, -200)));         // inside the inner clip's rectangle, outside the outer

        // Inactive objects and disabled handlers are not hit; HitSize replaces the element's rectangle.
        back.GameObject.SetActive(false);
        Assert.Same(front, s.HitAt(new Vector2(50, 0)));
        front.Enabled = false;
        Assert.Null(s.HitAt(new Vector2(50, 0)));
        front.Enabled = true;
        front.HitSize = new Vector2(300, 20);
        Assert.Same(front, s.HitAt(new Vector2(170, 0)));
        Assert.Null(s.HitAt(new Vector2(50, 30)));
    }

    [Fact]
    public void A_later_root_wins_over_an_earlier_one_and_the_pointer_scales_with_the_window()
    {
        using var s = new UiScene();
        var under = s.Add<UiButton>("Under", Vector2.Zero, new Vector2(100, 100), depth: 100);
        var overlayGo = new GameObject("Overlay");
        var overlayRoot = overlayGo.AddComponent<UiRoot>();
        s.World.AddRoot(overlayGo);
        var over = new GameObject("Over");
        over.AddComponent<UiShape>().Size = new Vector2(40, 40);
        var overButton = over.AddComponent<UiButton>();
        over.Transform.SetParent(overlayGo.Transform);
        s.Step();

        Assert.Same(overButton, s.HitAt(Vector2.Zero));
        Assert.Same(under, s.HitAt(new Vector2(30, 0)));

        // A wider window shows more at the sides: the design stays centred and scales with the height.
        s.Engine.Context.Display.Width = 1600;
        s.Engine.Context.Display.Height = 640;
        Assert.Same(under, s.Ui.HitTest(new Vector2(800 + 45, 320)));
        Assert.Null(s.Ui.HitTest(new Vector2(800 + 55, 320)));
        Assert.Equal(new Vector2(800, 320), overlayRoot.ToScreen(Vector2.Zero, 1600, 640));
    }
}
