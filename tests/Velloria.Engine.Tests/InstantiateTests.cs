/*
 * Checks how World.Instantiate copies a tree of objects and where it puts the copy. The first test
 * fills Probe components with references into and out of the tree, then compares template and copy
 * by identity. The second covers the overload that takes a parent.
 */
using System.Numerics;

namespace Velloria.Engine.Tests;

public class InstantiateTests
{
    [Fact]
    public void A_copy_is_deep_and_references_inside_the_tree_point_at_the_copy()
    {
        using var e = new EngineFixture();
        // Never attached to root, so references to it have to survive the copy unchanged.
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.SetActive(false);
        var rootProbe = root.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        rootProbe.Other = child;
        rootProbe.Peer = childProbe;
        // One entry inside the tree and one outside it: references held in a collection are
        // remapped one by one.
        rootProbe.Points = [child.Transform, outside.Transform];
        rootProbe.Number = 7;
        childProbe.Other = outside;

        var copy = e.World.Instantiate(root);

        var copyChild = copy.Find("child")!;
        Assert.NotSame(child, copyChild);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.False(copyChild.ActiveSelf);
        var cp = copy.GetComponent<Probe>()!;
        Assert.Same(copyChild, cp.Other);
        Assert.Same(copyChild.GetComponent<Probe>(), cp.Peer);
        Assert.Same(copyChild.Transform, cp.Points[0]);
        Assert.Same(outside.Transform, cp.Points[1]); // outside the tree: kept
        // The collection itself is copied too; if it were shared, changing the copy's entries
        // would change the template.
        Assert.NotSame(rootProbe.Points, cp.Points);
        Assert.Equal(7, cp.Number);
        Assert.Same(outside, copyChild.GetComponent<Probe>()!.Other);
        Assert.Null(root.World); // the template stays detached
        Assert.Same(e.World, copy.World);
    }

    [Fact]
    public void Instantiating_under_a_parent_places_the_copy_last_among_its_children()
    {
        using var e = new EngineFixture();
        var parent = new GameObject("parent");
        e.World.AddRoot(parent);
        // Takes sibling index 0, so the copy placed last gets index 1.
        new GameObject("first").Transform.SetParent(parent.Transform);
        var copy = e.World.Instantiate(new GameObject("tpl"), parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(1, copy.Transform.GetSiblingIndex());
        // The parent stays the only root: a copy made under a parent is not listed as a root as
        // well.
        Assert.Single(e.World.Roots);
    }
}
