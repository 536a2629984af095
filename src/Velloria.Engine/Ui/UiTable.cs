using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// Lays its children out in a grid: rows of <see cref="Columns"/> cells of <see cref="CellSize"/>
/// with <see cref="Spacing"/> between them, from the table's origin (the top-left corner of the first
/// cell) to the right and downwards, in child order. The <see cref="RowTemplate"/> (a child kept
/// inactive), inactive children and children being destroyed take no cell.
/// </summary>
public sealed class UiTable : Component
{
    public int Columns = 1;

    public Vector2 CellSize = new(100, 100);

    public Vector2 Spacing;

    public GameObject? RowTemplate;

    protected override void OnCreate() => HideTemplate();

    protected override void OnStart()
    {
        HideTemplate();
        Reposition();
    }

    private void HideTemplate()
    {
        if (RowTemplate is not null && RowTemplate.ActiveSelf && RowTemplate.Transform.Parent == Transform) RowTemplate.SetActive(false);
    }

    /// <summary>
    /// Copies the row template under the table, named "item", with the template's local position,
    /// rotation and scale, switches it on, lays the table out again and returns the copy.
    /// </summary>
    public GameObject AddRow()
    {
        var template = RowTemplate ?? throw new InvalidOperationException($"Table '{GameObject.Name}' has no row template.");
        HideTemplate();
        GameObject row;
        if (World is not null)
        {
            row = World.Instantiate(template, Transform);
        }
        else
        {
            row = ObjectCloner.Clone(template);
            row.Transform.SetParent(Transform);
        }
        row.Name = "item";
        var t = template.Transform;
        row.Transform.LocalPosition = t.LocalPosition;
        row.Transform.LocalRotation = t.LocalRotation;
        row.Transform.LocalScale = t.LocalScale;
        row.SetActive(true);
        Reposition();
        return row;
    }

    /// <summary>Places the laid-out children in their cells.</summary>
    public void Reposition()
    {
        var columns = Math.Max(1, Columns);
        var children = Transform.Children;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (go == RowTemplate || !go.ActiveSelf || go.PendingDestroy || go.IsDestroyed) continue;
            var col = index % columns;
            var row = index / columns;
            var x = col * (CellSize.X + Spacing.X) + CellSize.X * 0.5f;
            var y = row * (CellSize.Y + Spacing.Y) + CellSize.Y * 0.5f;
            var pos = new Vector3(x, y, child.LocalPosition.Z);
            if (child.LocalPosition != pos) child.LocalPosition = pos;
            index++;
        }
    }

    /// <summary>The number of cells laid out now.</summary>
    public int RowCount
    {
        get
        {
            var n = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var go = children[i].GameObject;
                if (go != RowTemplate && go.ActiveSelf && !go.PendingDestroy && !go.IsDestroyed) n++;
            }
            return n;
        }
    }

    /// <summary>Destroys every child but the row template.</summary>
    public void Clear()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var go = children[i].GameObject;
            if (go != RowTemplate) go.Destroy();
        }
    }
}
