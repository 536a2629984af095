/*
 * Checks the mesh container without a running engine: computed normals, bounds and version after
 * changes, and the messages that name an invalid mesh. The tests start from the same small folded
 * shape, whose geometry is simple enough to work out the expected vectors by hand, and then alter
 * it.
 */
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Scene3D;

public class MeshTests
{
    /// <summary>Two triangles folded along the y axis, the fold vertices listed twice (a seam).</summary>
    private static Mesh Fold() => new()
    {
        // Left half in the x-y plane facing −z; right half turned to face +x.
        Vertices = [new(0, 0, 0), new(0, 1, 0), new(-1, 0, 0), new(0, 0, 0), new(0, 1, 0), new(0, 0, 1)],
        Triangles = [0, 2, 1, 3, 4, 5],
    };

    [Fact]
    public void Normals_face_the_side_the_cross_product_points_to_and_a_weld_smooths_a_seam()
    {
        var m = Fold();
        // For indices 0, 2, 1 the edges are (-1, 0, 0) and (0, 1, 0), whose cross product is (0,
        // 0, -1). For 3, 4, 5 it is (1, 0, 0).
        m.RecalculateNormals();
        Assert.Equal(-Vector3.UnitZ, m.Normals[2]);
        Assert.Equal(-Vector3.UnitZ, m.Normals[0]); // the seam keeps two normals
        Assert.Equal(Vector3.UnitX, m.Normals[3]);

        // Vertices 0 and 3 share a position, so welding sums their normals to (1, 0, -1). The
        // triangles have equal area, so weighting by area would not alter that.
        m.RecalculateNormals(weldDistance: 1e-3f);
        var shared = Vector3.Normalize(new Vector3(1, 0, -1));
        Assert.True(Vector3.Distance(shared, m.Normals[0]) < 1e-5f && Vector3.Distance(shared, m.Normals[3]) < 1e-5f);
        Assert.Equal(-Vector3.UnitZ, m.Normals[2]); // away from the seam nothing changes
    }

    [Fact]
    public void Every_change_raises_the_version_and_the_bounds_follow()
    {
        var m = Fold();
        Assert.Equal(new Bounds3(new Vector3(-1, 0, 0), new Vector3(0, 1, 1)), m.Bounds);
        var v = m.Version;
        m.Vertices[2] = new Vector3(-5, 0, 0);
        // Writing into the array does not go through the mesh, so this call is what raises the
        // version and refreshes the bounds read earlier.
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(-5f, m.Bounds.Min.X);
        m.Clear();
        Assert.True(m.Bounds.IsEmpty);
    }

    [Theory]
    [InlineData("indices", "multiple of three")]
    [InlineData("range", "index 9 is outside")]
    [InlineData("normals", "normals and vertices differ")]
    [InlineData("colours", "colours and vertices differ")]
    [InlineData("weights", "bend weights and vertices differ")]
    [InlineData("size", "at most 65535")]
    public void Validate_names_what_keeps_a_mesh_from_being_drawn(string fault, string problem)
    {
        var m = Fold();
        Assert.Null(m.Validate());
        // Fold passes with no normals, colours or bend weights set, so those are optional, but
        // once set their count must match the 6 vertices. A case name missing here would leave the
        // mesh valid and fail the final assertion.
        switch (fault)
        {
            case "indices": m.Triangles = [0, 1]; break;
            case "range": m.Triangles = [0, 1, 9]; break;
            case "normals": m.Normals = [Vector3.UnitY]; break;
            case "colours": m.Colors = [Color.White]; break;
            case "weights": m.BendWeights = new Vector4[2]; break;
            case "size": m.Vertices = new Vector3[Mesh.MaxVertices + 1]; m.Triangles = []; break;
        }
        Assert.Contains(problem, m.Validate());
    }
}
