using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// Filling rose rows, shared by the lists of roses: a row shows its rose's icon and the two halves of the gene
/// label ("#0000" and "*0123") with its own name above them once it has one. The icons come from the rose module's icon cache,
/// which makes them as the rows come into view and keeps them (<see cref="RoseIconCache"/>).
/// </summary>
public static class RoseRows
{
    /// <summary>
    /// Adds a row for <paramref name="rose"/> to <paramref name="table"/>: its id and place, its gene label halves, and
    /// its icon (a placeholder until the icon cache has it), and its generation. The name line shows the rose's name (hidden while it has none); the price line is hidden.
    /// None when the table has no row template.
    /// </summary>
    public static FlowerItem? Add(UiTable table, RoseData rose, int index)
    {
        if (table.RowTemplate is null)
        {
            GameDebug.LogError("Rose list '" + table.GameObject.Name + "' has no row template");
            return null;
        }
        var go = table.AddRow();
        var row = go.GetComponent<FlowerItem>();
        if (row is null)
        {
            GameDebug.LogError("The row template of '" + table.GameObject.Name + "' has no FlowerItem");
            go.Destroy();
            return null;
        }
        row.ID = rose.id;
        row.Index = index;
        // Each row can be named in a path (item0, item1, ...), e.g. by a script.
        go.Name = "item" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var halves = FlowerModule.Instance.GetGeneStrings(rose.id);
        if (row.Text1 is not null) row.Text1.Text = "#" + halves[0];
        if (row.Text2 is not null) row.Text2.Text = "*" + halves[1];
        // The rose's own name above its number; a name too long for the card shows its first words.
        var name = FlowerModule.NameOf(rose);
        if (name.Length > 0) FlowerItem.SetText(row.Name, name);
        else FlowerItem.Hide(row.Name);
        FlowerItem.SetText(row.Generation, BreedTexts.GenerationOf(rose.generation));
        FlowerItem.Hide(row.ZOL_Text);
        if (row.FlowerTexture is not null) FlowerModule.Instance.Icons.Show(rose, row.FlowerTexture);
        return row;
    }

    /// <summary>Shows <paramref name="emptyState"/> exactly while <paramref name="table"/> has no rows.</summary>
    public static void ShowEmptyState(GameObject? emptyState, UiTable? table) =>
        emptyState?.SetActive(table is null || table.RowCount == 0);
}
