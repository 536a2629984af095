using System.Collections.Generic;
using System.Numerics;
using Velloria.App.Net;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// Where each rose of a family tree stands: the rose asked for in the middle, each generation of ancestors a row
/// above the one before (parent 1 on the left, parent 2 on the right, each pair over its child), and the children in
/// one row below. Positions are design units, x to the right and y down, with the rose asked for at the origin. A rose
/// reached twice (cousins fused) stands once, where it was reached first; the links name every child it has in the tree.
/// </summary>
public static class FamilyTreeLayout
{
    /// <summary>Space between the middles of two neighbouring roses of a row.</summary>
    public const float Column = 112f;

    /// <summary>Space between the middles of two rows.</summary>
    public const float Row = 156f;

    /// <summary>One rose's place, and the ids of the roses of the tree it is drawn as a parent of.</summary>
    public sealed record Place(LineageRoseData Rose, Vector2 Position, List<int> ChildrenInTree);

    /// <summary>The places of the roses of <paramref name="lineage"/> (roses the walk from the rose asked for does not reach are left out).</summary>
    public static List<Place> Of(IReadOnlyList<LineageRoseData> lineage)
    {
        var byId = new Dictionary<int, LineageRoseData>();
        LineageRoseData? root = null;
        var deepest = 0;
        foreach (var rose in lineage)
        {
            if (rose is null) continue;
            byId.TryAdd(rose.id, rose);
            if (rose.level == 0) root ??= rose;
            if (rose.level > deepest) deepest = rose.level;
        }
        var places = new List<Place>();
        if (root is null) return places;

        // Ancestors: level L has 2^L slots across the width of the deepest row.
        var width = (1 << deepest) * Column;
        var placed = new Dictionary<int, Place>();
        var rootPlace = new Place(root, Vector2.Zero, new List<int>());
        placed[root.id] = rootPlace;
        places.Add(rootPlace);
        var frontier = new List<(LineageRoseData Rose, int Slot)> { (root, 0) };
        for (var level = 1; level <= deepest && frontier.Count > 0; level++)
        {
            var next = new List<(LineageRoseData, int)>();
            var slotWidth = width / (1 << level);
            foreach (var (child, slot) in frontier)
            {
                if (child.roseData is not { } data) continue;
                var parents = new[] { data.parent1, data.parent2 };
                for (var side = 0; side < 2; side++)
                {
                    if (parents[side] <= 0 || !byId.TryGetValue(parents[side], out var parent) || parent.level != level) continue;
                    if (placed.TryGetValue(parent.id, out var already))
                    {
                        already.ChildrenInTree.Add(child.id);
                        continue;
                    }
                    var parentSlot = slot * 2 + side;
                    var x = (parentSlot + 0.5f) * slotWidth - width / 2;
                    var place = new Place(parent, new Vector2(x, -level * Row), new List<int> { child.id });
                    placed[parent.id] = place;
                    places.Add(place);
                    next.Add((parent, parentSlot));
                }
            }
            frontier = next;
        }

        // Children: one row below, centred under the rose.
        var children = new List<LineageRoseData>();
        foreach (var rose in lineage)
            if (rose is { level: < 0 } && !placed.ContainsKey(rose.id)) children.Add(rose);
        for (var i = 0; i < children.Count; i++)
        {
            var place = new Place(children[i], new Vector2((i - (children.Count - 1) / 2f) * Column, Row), new List<int>());
            placed[children[i].id] = place;
            places.Add(place);
            rootPlace.ChildrenInTree.Add(children[i].id);
        }
        return places;
    }
}
