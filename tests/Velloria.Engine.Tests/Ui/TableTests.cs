/*
 * Follows one UiTable through its life: the template is hidden, rows are copied from it, cells are
 * filled, rows are hidden and reordered, and the table is cleared and filled again. The steps
 * share one scene and build on each other, so their order matters. The template stays child 0 of
 * the table throughout, which shifts the sibling index of the rows by one.
 */
using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class TableTests
{
    [Fact]
    public void Rows_are_copies_of_the_template_laid_out_in_rows_from_the_top_left()
    {
        using var s = new UiScene();
        var tableGo = s.Add("Grid", new Vector2(-100, -200), Vector2.Zero);
        var template = s.Add("Row", new Vector2(5, 5), new Vector2(40, 30), parent: tableGo);
        // Scale, rotation and z differ from the defaults so that a copy which loses them is
        // noticed. The x and y of 5 must give way to the cell's position.
        template.Transform.LocalPosition = new Vector3(5, 5, 3);
        template.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        template.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        var label = s.Add<UiLabel>("Name", Vector2.Zero, new Vector2(40, 20), parent: template);
        label.Text = "template";
        var table = tableGo.AddComponent<UiTable>();
        table.Columns = 2;
        table.CellSize = new Vector2(40, 30);
        table.Spacing = new Vector2(10, 4);
        table.RowTemplate = template;
        s.Step();
        Assert.False(template.ActiveSelf); // kept inactive

        // ToList runs the query once, here. Left lazy, it would add five more rows whenever it was
        // enumerated.
        var rows = Enumerable.Range(0, 5).Select(i =>
        {
            var row = table.AddRow();
            // Changing the copy's label shows that children are copied too: the template's label
            // must still read "template" further down.
            row.Find("Name")!.GetComponent<UiLabel>()!.Text = "row " + i;
            return row;
        }).ToList();

        var first = rows[0];
        Assert.Equal(("item", true, tableGo.Transform), (first.Name, first.ActiveInHierarchy, first.Transform.Parent));
        Assert.Equal(template.Transform.LocalScale, first.Transform.LocalScale);
        Assert.Equal(template.Transform.LocalRotation, first.Transform.LocalRotation);
        Assert.Equal("template", label.Text); // the template itself is untouched
        Assert.Equal(5, table.RowCount);

        // Cell centres: columns 20 and 70 (40 wide, 10 apart), rows 15, 49, 83 (30 high, 4 apart); z kept.
        Vector3[] expected = [new(20, 15, 3), new(70, 15, 3), new(20, 49, 3), new(70, 49, 3), new(20, 83, 3)];
        Assert.Equal(expected, rows.Select(r => r.Transform.LocalPosition));

        // Inactive children take no cell; child order decides the cells.
        rows[1].SetActive(false);
        rows[4].Transform.SetSiblingIndex(2); // right after the first row (index 0 is the template)
        // Order is now template, row 0, row 4, row 1 (hidden), row 2, row 3. Skipping the template
        // and the hidden row gives cells 0 to 3 to rows 0, 4, 2 and 3.
        table.Reposition();
        Assert.Equal(new Vector3(20, 15, 3), rows[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(70, 15, 3), rows[4].Transform.LocalPosition);
        Assert.Equal(new Vector3(20, 49, 3), rows[2].Transform.LocalPosition);
        Assert.Equal(new Vector3(70, 49, 3), rows[3].Transform.LocalPosition);

        table.Clear();
        s.Step();
        // Clear must spare the template, as the next AddRow copies it and starts again at the
        // first cell.
        Assert.Equal([template.Transform], tableGo.Transform.Children);
        Assert.Equal(new Vector3(20, 15, 3), table.AddRow().Transform.LocalPosition);
    }
}
