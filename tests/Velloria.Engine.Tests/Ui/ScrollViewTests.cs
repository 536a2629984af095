using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>A 200×300 viewport centred at the origin over a table of <paramref name="rows"/> buttons 50 high.</summary>
    private static (UiScrollView View, UiTable Table, Transform Content) MakeList(UiScene s, int rows)
    {
        var viewport = s.Add("List", Vector2.Zero, new Vector2(200, 300));
        viewport.AddComponent<UiClip>();
        var view = viewport.AddComponent<UiScrollView>();
        var content = new GameObject("Content");
        content.Transform.SetParent(viewport.Transform);
        var table = content.AddComponent<UiTable>();
        table.CellSize = new Vector2(200, 50);
        var template = s.Add("Row", Vector2.Zero, new Vector2(200, 50), depth: 1, parent: content);
        template.AddComponent<UiButton>();
        table.RowTemplate = template;
        view.Content = content.Transform;
        s.Step();
        for (var i = 0; i < rows; i++) table.AddRow();
        s.Step();
        return (view, table, content.Transform);
    }

    [Fact]
    public void Wheel_scrolls_and_the_content_stays_within_the_viewport()
    {
        using var s = new UiScene();
        var (view, _, content) = MakeList(s, 10); // 500 high in a 300 high viewport
        Assert.Equal(new Vector2(200, 500), view.ContentSize);
        Assert.Equal(-150f, content.Position.Y); // the content's top at the viewport's top
        Assert.Equal(0f, content.Position.X);    // not a horizontal view: x is left alone

        s.MoveTo(Vector2.Zero);
        s.Input.QueueWheel(-1);                  // scroll down by one step
        s.Step();
        Assert.Equal(new Vector2(0, 40), view.Offset);
        Assert.Equal(-190f, content.Position.Y);

        s.Input.QueueWheel(-10);
        s.Step();
        Assert.Equal(200f, view.Offset.Y);       // 500 - 300: the bottom reached
        Assert.Equal(-350f, content.Position.Y);
        s.Input.QueueWheel(20);
        s.Step();
        Assert.Equal(0f, view.Offset.Y);

        view.Offset = new Vector2(0, -50);       // code is clamped too
        Assert.Equal(0f, view.Offset.Y);
        view.ScrollToEnd();
        Assert.Equal(200f, view.Offset.Y);

        // The wheel outside the viewport does nothing.
        s.MoveTo(new Vector2(0, 250));
        s.Input.QueueWheel(3);
        s.Step();
        Assert.Equal(200f, view.Offset.Y);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_and_cancels_the_rows_click_while_a_short_list_stays_put()
    {
        using var s = new UiScene();
        var (view, table, content) = MakeList(s, 10);
        var row = table.Transform.GetChild(1).GameObject.GetComponent<UiButton>()!; // the first row (child 0 is the template)
        var clicks = 0;
        row.Click += _ => clicks++;

        s.Press(new Vector2(0, -125));
        Assert.Equal(UiButtonState.Pressed, row.State);
        s.MoveTo(new Vector2(0, -128));          // within the drag threshold: still a press
        Assert.Equal(UiButtonState.Pressed, row.State);
        s.MoveTo(new Vector2(0, -225));          // 100 up
        Assert.True(s.Ui.IsDragging);
        Assert.NotEqual(UiButtonState.Pressed, row.State);
        Assert.Equal(100f, view.Offset.Y);
        s.MoveTo(new Vector2(0, -800));
        Assert.Equal(200f, view.Offset.Y);       // clamped at the bottom
        s.Release(new Vector2(0, -800));
        Assert.Equal(0, clicks);

        // A press that does not move still clicks.
        view.ScrollToStart();
        s.Click(new Vector2(0, -125));
        Assert.Equal(1, clicks);

        // Content smaller than the viewport cannot move.
        using var s2 = new UiScene();
        var (shortView, _, shortContent) = MakeList(s2, 3);
        s2.Press(new Vector2(0, -100));
        s2.MoveTo(new Vector2(0, -200));
        s2.Release(new Vector2(0, -200));
        s2.MoveTo(Vector2.Zero);
        s2.Input.QueueWheel(-5);
        s2.Step();
        Assert.Equal((Vector2.Zero, -150f), (shortView.Offset, shortContent.Position.Y));
        Assert.Equal(-150f, content.Position.Y);
    }
}
