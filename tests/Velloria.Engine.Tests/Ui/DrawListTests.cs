/*
 * Checks the draw list that UiDrawList.Build makes from a scene's root: which elements enter it,
 * in what order and with which clip rectangle, and that rebuilding it allocates nothing once the
 * UI has settled. Both tests set up a UiScene, call Build and read Entries. The second keeps one
 * list across frames and steps the scene before each rebuild.
 */
using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class DrawListTests
{
    [Fact]
    public void Elements_come_in_depth_then_tree_order_with_their_clip_rectangles()
    {
        using var s = new UiScene();
        var top = s.Add("Top", Vector2.Zero, new Vector2(10, 10), depth: 3);
        var viewport = s.Add("Viewport", new Vector2(0, 100), new Vector2(100, 50), depth: 1);
        viewport.AddComponent<UiClip>();
        var row = s.Add("Row", new Vector2(0, 10), new Vector2(200, 20), depth: 1, parent: viewport);
        var hidden = s.Add("Hidden", Vector2.Zero, new Vector2(10, 10), depth: 9);
        hidden.SetActive(false);
        var off = s.Add<UiShape>("Off", Vector2.Zero, new Vector2(10, 10), depth: 9);
        off.Enabled = false;
        var back = s.Add("Back", Vector2.Zero, new Vector2(10, 10), depth: -2);

        var list = new UiDrawList();
        list.Build(s.Root);
        var names = new List<string>();
        foreach (var entry in list.Entries) names.Add(entry.Element.GameObject.Name);
        // Sorted by depth -2, 1, 1, 3; Viewport and Row tie at 1, so the parent comes before its
        // child. The inactive Hidden and the disabled Off are left out, though depth 9 would put
        // them last.
        Assert.Equal(["Back", "Viewport", "Row", "Top"], names);

        var entries = list.Entries;
        Assert.False(entries[0].IsClipped);
        // Row is 200 wide but carries its parent's rectangle: centre (0, 100) and size (100, 50)
        // give left 0 - 50 and top 100 - 25.
        Assert.Equal(new UiRect(-50, 75, 100, 50), entries[2].Clip);
        Assert.Same(row.GetComponent<UiShape>(), entries[2].Element);
        Assert.Same(top.GetComponent<UiShape>(), entries[3].Element);
        Assert.Same(back.GetComponent<UiShape>(), entries[0].Element);
    }

    [Fact]
    public void Steady_frames_with_a_hovered_ui_allocate_nothing()
    {
        using var s = new UiScene();
        var viewport = s.Add("List", Vector2.Zero, new Vector2(200, 300));
        viewport.AddComponent<UiClip>();
        var view = viewport.AddComponent<UiScrollView>();
        var content = new GameObject("Content");
        content.Transform.SetParent(viewport.Transform);
        view.Content = content.Transform;
        var table = content.AddComponent<UiTable>();
        table.CellSize = new Vector2(200, 50);
        var template = s.Add("Row", Vector2.Zero, new Vector2(200, 50), depth: 1, parent: content);
        template.AddComponent<UiButton>().Click += _ => { };
        template.AddComponent<UiButtonLook>();
        var label = s.Add<UiLabel>("Text", Vector2.Zero, new Vector2(180, 40), depth: 2, parent: template);
        label.Text = "a row with a long text that wraps";
        table.RowTemplate = template;
        s.Step();
        for (var i = 0; i < 20; i++) table.AddRow();
        var list = new UiDrawList();
        s.MoveTo(new Vector2(0, -120));
        s.Input.QueueWheel(-1);
        s.Step(3);
        list.Build(s.Root);
        // Reading Lines here gets the text laid out before counting starts, so that only repeated
        // work is measured.
        foreach (var e in list.Entries)
            if (e.Element is UiLabel l) _ = l.Lines;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            s.Step();
            list.Build(s.Root);
            foreach (var e in list.Entries)
                if (e.Element is UiLabel l) _ = l.Lines.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without a hovered object the zero above would say nothing about hover handling.
        Assert.NotNull(s.Ui.Hovered);
    }
}
