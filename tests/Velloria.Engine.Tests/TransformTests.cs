/*
 * Checks the arithmetic and the tree rules of transforms on plain objects, with no engine or world
 * around them. Placements are set locally and read back in world space through the parent chain,
 * and Near compares them. The last test covers finding objects by path and the refusal of cycles.
 */
using System.Numerics;

namespace Velloria.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Allows a small distance because rotations in floats rarely give exact results.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_chain()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2);
        a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        // (0,0,1) scaled by 2 and turned 90° about y becomes (2,0,0), then moved by 10.
        Near(new Vector3(12, 0, 0), b.Transform.Position);
        a.Transform.LocalPosition = Vector3.Zero;
        Near(new Vector3(2, 0, 0), b.Transform.Position); // a change of the parent reaches the child
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_only_when_asked()
    {
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 1);
        // The local position has to absorb the parent's offset: 1 − 5 = −4 on x.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Near(new Vector3(-4, 1, 1), b.Transform.LocalPosition);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 1, 1);
        // By default the local position is kept, so the object moves in the world to 5 + 1 = 6 on
        // x.
        c.Transform.SetParent(a.Transform);
        Near(new Vector3(6, 1, 1), c.Transform.Position);
    }

    [Fact]
    public void Paths_find_descendants_and_cycles_are_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        Assert.Same(c, a.Find("b/c"));
        Assert.Null(a.Find("b/x"));
        // PathFrom leaves out the starting object, so its result can be passed to Find on that
        // same object.
        Assert.Equal("b/c", c.Transform.PathFrom(a.Transform));
        // Object c is already below a, so this would close a loop, and any walk up the parents
        // would then not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }
}
