/*
 * Checks components that generate their own mesh, and the materials that templates describe in
 * JSON. A fixture writes a template file, the resource loader turns it into an object that stays
 * unbuilt, and instantiating that object copies the parameters and runs Build, which hands the
 * mesh to the renderer beside it. The tests then change an instance and look at its siblings, its
 * template or a further copy to see what is shared. FanMesh is the sample generator, with vertex
 * counts and sizes that are easy to predict.
 */
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Scene3D;

/// <summary>A flat fan of <see cref="Sides"/> triangles of <see cref="Radius"/> in the x-y plane; <see cref="Broken"/> points an index past the vertices.</summary>
public sealed class FanMesh : ProceduralMesh
{
    /// <summary>
    /// Build reads the fields when it runs, so the tests change them first and then call Rebuild or
    /// instantiate a copy.
    /// </summary>
    public float Radius = 1f;
    public int Sides = 3;
    public bool Broken;

    protected override void Build(Mesh mesh)
    {
        // Element 0 keeps its default of zero and serves as the centre; the rim takes indices 1 to
        // Sides.
        var v = new Vector3[Sides + 1];
        var t = new int[Sides * 3];
        for (var i = 0; i < Sides; i++)
        {
            var a = i * MathF.Tau / Sides;
            v[i + 1] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * Radius;
            t[i * 3] = 0;
            t[i * 3 + 1] = i + 1;
            // The remainder closes the fan: with 6 sides the last triangle is 0, 6, 1 instead of
            // pointing at a seventh rim vertex.
            t[i * 3 + 2] = (i + 1) % Sides + 1;
        }
        // Index 99 lies outside the Sides + 1 vertices as long as Sides is below 99.
        mesh.Vertices = v;
        mesh.Triangles = Broken ? [0, 1, 99] : t;
    }
}

public class ProceduralMeshTests
{
    /// <summary>
    /// The type names select the component classes and the other keys set their members. The colour
    /// is written as RRGGBBAA, so its alpha is 0x80, or 128 / 255.
    /// </summary>
    private const string Template = """
        { "name": "Fan", "components": [
            { "type": "FanMesh", "Radius": 4, "Sides": 6 },
            { "type": "MeshRenderer", "Materials": [ { "colors": { "_Base_col": "#FF000080" } } ] } ] }
        """;

    /// <summary>
    /// The callback receives the fixture's resource directory; the file name before .template.json
    /// is the name given to LoadTemplate.
    /// </summary>
    private static EngineFixture WithTemplate() => new(dir => File.WriteAllText(Path.Combine(dir, "Fan.template.json"), Template));

    [Fact]
    public void Each_instance_builds_its_own_mesh_from_the_copied_parameters_and_the_template_is_never_built()
    {
        using var e = WithTemplate();
        var template = e.Context.Resources.LoadTemplate("Fan")!;
        Assert.Null(template.GetComponent<FanMesh>()!.BuiltMesh);
        Assert.Null(template.GetComponent<MeshRenderer>()!.Mesh);

        var a = e.World.Instantiate(template);
        var b = e.World.Instantiate(template);
        var fa = a.GetComponent<FanMesh>()!;
        var ra = a.GetComponent<MeshRenderer>()!;
        Assert.Equal((4f, 6), (fa.Radius, fa.Sides));
        Assert.Same(fa.BuiltMesh, ra.Mesh);
        // Six rim vertices and the centre make 7.
        Assert.Equal(7, ra.Mesh!.VertexCount);
        Assert.Equal(6, ra.Mesh.TriangleCount);
        // With 6 sides there are rim vertices at 0° and 180°, so the width is the full diameter, 2
        // × 4.
        Assert.Equal(8f, ra.Mesh.Bounds.Size.X, 3);
        Assert.NotSame(ra.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
        // Normals were made, facing where cross(b − a, c − a) points (+z for this fan).
        var m = ra.Mesh;
        var expected = Vector3.Normalize(Vector3.Cross(m.Vertices[1] - m.Vertices[0], m.Vertices[2] - m.Vertices[0]));
        Assert.Equal(Vector3.UnitZ, expected);
        Assert.Equal(expected, m.Normals[0]);

        // A copy of a live instance keeps its changed parameters and builds anew.
        fa.Radius = 2f;
        // The source's mesh was built at radius 4, so a width of 4 rather than 8 proves that the
        // copy ran Build with Radius 2.
        var c = e.World.Instantiate(a);
        Assert.Equal(4f, c.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size.X, 3);
    }

    [Fact]
    public void Rebuild_refills_the_same_mesh_with_a_new_version_and_a_bad_mesh_is_refused()
    {
        using var e = WithTemplate();
        var fan = e.World.Instantiate(e.Context.Resources.LoadTemplate("Fan")!).GetComponent<FanMesh>()!;
        var mesh = fan.BuiltMesh!;
        var version = mesh.Version;
        fan.Sides = 10;
        // Refilling the same object keeps the renderer's reference valid; the raised version is
        // what tells a holder that the contents changed.
        Assert.Same(mesh, fan.Rebuild());
        Assert.Equal(10, mesh.TriangleCount);
        Assert.True(mesh.Version > version);

        // The fan now has 11 vertices, so the bad index is caught during Rebuild, as an exception
        // that names it.
        fan.Broken = true;
        var error = Assert.Throws<InvalidOperationException>(() => fan.Rebuild());
        Assert.Contains("index 99", error.Message);
    }

    [Fact]
    public void Materials_are_read_from_templates_and_every_instance_has_its_own()
    {
        using var e = WithTemplate();
        var template = e.Context.Resources.LoadTemplate("Fan")!;
        var tm = template.GetComponent<MeshRenderer>()!.Materials.Single();
        Assert.Equal(Material.LitShader, tm.Shader);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), tm.GetColor(Material.BaseColor));

        var a = e.World.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = e.World.Instantiate(template).GetComponent<MeshRenderer>()!;
        // The write goes to one instance only; a material shared between copies would turn the
        // sibling and the template white as well.
        a.Materials[0].SetColor(Material.BaseColor, Color.White);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), b.Materials[0].GetColor(Material.BaseColor));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), tm.GetColor(Material.BaseColor));
    }

    [Theory]
    [InlineData("""{ "shader": "Unlit", "colors": { "_Base_col": [0, 1, 0, 1], "_Rim_col": "#102030" }, "floats": { "_Rim": 0.5 }, "doubleSided": true, "transparent": true }""", null)]
    [InlineData("""{ "colour": "#FFFFFF" }""", "no member 'colour'")]
    [InlineData("""{ "colors": { "_Base_col": "pink" } }""", "bad colour 'pink'")]
    [InlineData("\"Lit\"", "JSON object")]
    public void Material_members_are_written_as_objects(string json, string? error)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay
        // literal JSON.
        using var e = new EngineFixture(dir => File.WriteAllText(Path.Combine(dir, "M.template.json"),
            $$"""{ "components": [ { "type": "MeshRenderer", "Materials": [ {{json}} ] } ] }"""));
        // Rows with an error text must fail while loading, at the latest when the template is
        // requested; only the row with null goes on to the value checks.
        if (error is not null)
        {
            Assert.Contains(error, Assert.ThrowsAny<Exception>(() => e.Context.Resources.LoadTemplate("M")).Message);
            return;
        }
        var m = e.Context.Resources.LoadTemplate("M")!.GetComponent<MeshRenderer>()!.Materials[0];
        Assert.Equal((Material.UnlitShader, true, true), (m.Shader, m.DoubleSided, m.Transparent));
        Assert.Equal(new Color(0, 1, 0, 1), m.GetColor(Material.BaseColor));
        // In #102030 the green byte is 0x20. The last check below reads a float that was never set
        // and gets the fallback passed in.
        Assert.Equal(0x20 / 255f, m.GetColor("_Rim_col").G, 4);
        Assert.Equal(0.5f, m.GetFloat("_Rim"));
        Assert.Equal(24f, m.GetFloat("_Gloss", 24f));
    }
}
