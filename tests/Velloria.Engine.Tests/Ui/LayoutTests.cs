/*
 * Checks where UiStack and UiAnchor put objects inside their parents. Three tests build a small
 * tree in a UiScene, set up the layout component and call Step, since the new positions are read
 * only after a frame has run. Positions are local and measured from the parent's centre, with y
 * growing downwards. The last test calls Apply directly, so only the two layouts run while memory
 * is counted.
 */
using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class LayoutTests
{
    private static float[] Ys(GameObject parent) =>
        parent.Transform.Children.Select(c => c.LocalPosition.Y).ToArray();

    /// <summary>
    /// The three children take 20 + 10 + 20 + 10 + 40 = 100. That run begins at 0 for Start, at -50
    /// for Center and at -100 for End, counted from the list's own origin; its height of 300 plays
    /// no part. With Start the centres are 10, 20 + 10 + 10 = 40 and 60 + 20 = 80.
    /// </summary>
    [Theory]
    [InlineData(UiStackAlign.Start, new[] { 10f, 40f, 80f })]
    [InlineData(UiStackAlign.Center, new[] { -40f, -10f, 30f })]
    [InlineData(UiStackAlign.End, new[] { -90f, -60f, -20f })]
    public void A_stack_puts_its_children_one_below_the_other_by_their_sizes_and_spacing(UiStackAlign align, float[] expected)
    {
        using var s = new UiScene();
        var list = s.Add("List", new Vector2(0, 0), new Vector2(200, 300));
        // The stack must overwrite the 99 with its own y and leave the 7 alone.
        var first = s.Add("A", new Vector2(7, 99), new Vector2(100, 20), parent: list);
        s.Add("B", Vector2.Zero, new Vector2(100, 20), parent: list);
        s.Add("C", Vector2.Zero, new Vector2(100, 40), parent: list);
        var stack = list.AddComponent<UiStack>();
        stack.Spacing = 10;
        stack.Align = align;
        s.Step();

        Assert.Equal(expected, Ys(list));
        Assert.Equal(7, first.Transform.LocalPosition.X); // the other axis is the child's own
    }

    [Fact]
    public void A_hidden_child_gives_up_its_place_on_the_next_frame_unless_hidden_children_keep_theirs()
    {
        using var s = new UiScene();
        var row = s.Add("Row", Vector2.Zero, new Vector2(300, 40));
        var a = s.Add("A", Vector2.Zero, new Vector2(50, 40), parent: row);
        var b = s.Add("B", Vector2.Zero, new Vector2(50, 40), parent: row);
        var c = s.Add("C", Vector2.Zero, new Vector2(50, 40), parent: row);
        var stack = row.AddComponent<UiStack>();
        stack.Vertical = false;
        stack.Step = 60; // every child takes 60, whatever its size
        s.Step();
        // With a fixed step a child sits in the middle of its slot: 60 / 2 = 30, then 60 further
        // for the next ones.
        Assert.Equal([30f, 90f, 150f], row.Transform.Children.Select(t => t.LocalPosition.X));

        b.SetActive(false);
        s.Step();
        Assert.Equal(90f, c.Transform.LocalPosition.X);

        stack.KeepHidden = true;
        s.Step();
        Assert.Equal(150f, c.Transform.LocalPosition.X);
        Assert.Equal(30f, a.Transform.LocalPosition.X);
    }

    [Fact]
    public void An_anchored_object_sits_on_a_point_of_its_parent_or_spans_it_less_the_padding_and_follows_a_resize()
    {
        using var s = new UiScene();
        var card = s.Add<UiSprite>("Card", new Vector2(20, 30), new Vector2(200, 100));
        var close = s.Add("Close", Vector2.Zero, new Vector2(24, 24), parent: card.GameObject).AddComponent<UiAnchor>();
        // Anchor (1, 0) is the card's top right corner, (100, -50) from its centre. The offset of
        // (-16, 16) brings the button to (84, -34).
        close.Anchor = new Vector2(1, 0);
        close.Offset = new Vector2(-16, 16);
        var caption = s.Add<UiLabel>("Caption", Vector2.Zero, new Vector2(10, 24), parent: card.GameObject);
        var anchor = caption.GameObject.AddComponent<UiAnchor>();
        anchor.StretchWidth = true;
        // X is the left inset and Z the right one: 200 - 44 - 16 leaves a width of 140. It spans
        // -56 to 84, hence the centre at 14.
        anchor.Padding = new Vector4(44, 0, 16, 0);
        s.Step();

        Assert.Equal(new Vector3(84, -34, 0), close.Transform.LocalPosition);
        Assert.Equal(new Vector2(140, 24), caption.Size); // height untouched
        Assert.Equal(14, caption.Transform.LocalPosition.X); // centred between the insets

        // Only the card changes; the anchors have to pick up its new size in the next frame: 150 -
        // 16 = 134 and 300 - 60 = 240.
        card.Size = new Vector2(300, 100);
        s.Step();
        Assert.Equal(134, close.Transform.LocalPosition.X);
        Assert.Equal(240, caption.Size.X);
    }

    [Fact]
    public void Laying_out_again_allocates_nothing()
    {
        using var s = new UiScene();
        var list = s.Add("List", Vector2.Zero, new Vector2(100, 100));
        var child = s.Add("A", Vector2.Zero, new Vector2(100, 20), parent: list);
        var stack = list.AddComponent<UiStack>();
        var anchor = child.AddComponent<UiAnchor>();
        anchor.StretchWidth = true;
        // Read after the scene and components are built, so their own allocations don't count. The
        // counter covers this thread alone, which keeps tests on other threads out of the sum.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            stack.Apply();
            anchor.Apply();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
