/*
 * Checks ObjectUtil's static helpers for searching an object tree, setting layers, resetting a
 * transform, converting coordinates and finding the ground's height. Trees are put together with
 * Child, and the order of its calls decides the order of siblings, on which the search results
 * depend. Only the height test opens a TestEngine, because its ray has to meet a mesh that is in
 * the world; the others work on loose objects.
 */
using System.Numerics;
using Velloria.App.Pathfinding;
using Velloria.App.Tests.Support;
using Velloria.App.Util;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Util;

public class ObjectUtilTests
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    [Theory]
    [InlineData("root", "root")]
    [InlineData("LEAF", "b/Leaf")] // letter case ignored
    [InlineData("twin", "a/Twin")] // depth first: the first child's subtree before the second child
    [InlineData("missing", null)]
    public void GetChildByName_searches_depth_first_ignoring_case(string name, string? expectedPath)
    {
        var root = new GameObject("Root");
        var a = Child(root, "a");
        Child(a, "Twin");
        var b = Child(root, "b");
        Child(b, "twin");
        Child(b, "Leaf");

        var found = ObjectUtil.GetChildByName(root.Transform, name);

        // The start object is a match too but is written as "root" here, since its path is taken
        // from itself; other matches are compared by their path below it. A null result stays
        // null.
        Assert.Equal(expectedPath, found is null ? null : found == root.Transform ? "root" : found.PathFrom(root.Transform));
        Assert.Null(ObjectUtil.GetChildByName(null, "root"));
    }

    [Fact]
    public void SetLayer_skips_an_object_with_a_particle_effect_and_everything_under_it()
    {
        var root = new GameObject("root");
        var mesh = Child(root, "mesh");
        var fx = Child(root, "fx");
        fx.AddComponent<ParticleEffect>();
        // Has no effect of its own, so it keeps the default layer only if the walk stops at its
        // parent.
        var underFx = Child(fx, "spark");

        ObjectUtil.SetLayer(root.Transform, RenderLayers.FlowerIcon);

        Assert.Equal(RenderLayers.FlowerIcon, root.Layer);
        Assert.Equal(RenderLayers.FlowerIcon, mesh.Layer);
        Assert.Equal(RenderLayers.Default, fx.Layer);
        Assert.Equal(RenderLayers.Default, underFx.Layer);
    }

    [Fact]
    public void Placement_helpers()
    {
        var go = new GameObject();
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        go.Transform.LocalScale = new Vector3(2, 2, 2);

        ObjectUtil.InitTransform(go.Transform);

        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // The axes are not treated alike: X 25 becomes 2.5, but Y -25 becomes -1.5 and not -2.5.
        Assert.Equal(new Vector2(2.5f, -1.5f), ObjectUtil.NodeToVector2(new ANode { X = 25, Y = -25 }));
        // The height (Y) is dropped and Z becomes the second coordinate.
        Assert.Equal(new Vector2(1f, 3f), ObjectUtil.Vector3ToVector2(new Vector3(1f, 2f, 3f)));
    }

    /// <summary>
    /// The rows place the ray's start at height 1000, so with a reach of 1500 it ends at -500:
    /// ground at -400 is hit and ground at -600 is missed. A miss returns 0, which a caller cannot
    /// tell from ground at height 0.
    /// </summary>
    [Theory]
    [InlineData(800f, 9, 9, 800f)] // ground 200 below the ray's start
    [InlineData(-400f, 9, 9, -400f)] // 1400 below: within the ray's 1500
    [InlineData(-600f, 9, 9, 0f)] // 1600 below: out of reach
    [InlineData(800f, 9, 0, 0f)] // ground on another layer
    public void GetTerrainHeight_casts_down_on_one_layer(float groundY, int groundLayer, int askedLayer, float expected)
    {
        using var engine = new TestEngine();
        var ground = new GameObject("ground") { Layer = groundLayer };
        var renderer = ground.AddComponent<MeshRenderer>();
        // A flat square of 100 by 100. Moved to x = 100 it covers x from 50 to 150 and z from -50
        // to 50, so (110, -20) lies on it and (0, 0) does not. Both triangles wind the same way,
        // with their edges' cross product pointing up towards the ray.
        renderer.Mesh = new Mesh("quad")
        {
            Vertices = [new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        ground.Transform.LocalPosition = new Vector3(100f, groundY, 0f);
        engine.World.AddRoot(ground);

        Assert.Equal(expected, ObjectUtil.GetTerrainHeight(110f, -20f, askedLayer), 3);
        Assert.Equal(0f, ObjectUtil.GetTerrainHeight(0f, 0f, askedLayer)); // beside the ground
    }
}
