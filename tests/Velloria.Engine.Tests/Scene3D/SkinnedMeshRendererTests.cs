/*
 * Checks how a skinned renderer deforms its mesh from the blend values of an animator. Three of
 * the tests share the flower built by Petal, with the Animator on the parent object and the
 * renderer, holding a four-vertex strip, on the child. They set integer parameters on the
 * animator, call PrepareForDrawing and then read MeshToDraw, so that call has to stand between a
 * change and the check on it. The other two tests leave drawing aside: one makes sure an
 * instantiated copy shares no bend or mapping with its template, the other that the same tables
 * can be filled from JSON.
 */
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Scene3D;

public class SkinnedMeshRendererTests
{
    /// <summary>A strip up the y axis: vertex i at (0, i, 0); channel x = 1 everywhere (hinge), channel y from 0 at the base to 1 at the tip.</summary>
    private static Mesh Strip() => new()
    {
        Vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(1, 2, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        BendWeights = [new(1, 0, 0, 0), new(1, 0.5f, 0, 0), new(1, 1, 0, 0), new(1, 1, 0, 0)],
        Triangles = [0, 1, 3, 1, 2, 3],
    };

    /// <summary>
    /// Returns the renderer without assigning its Animator, so a test that sees the mesh move also
    /// proves that the lookup up the parent chain works. Each call builds new objects and a new
    /// Strip, which lets tests edit the mesh, the bends and the mappings freely.
    /// </summary>
    private static (SkinnedMeshRenderer Renderer, Animator Animator) Petal(EngineFixture e)
    {
        var flower = new GameObject("Flower");
        var animator = flower.AddComponent<Animator>();
        // A transition of zero seconds makes the blend reach its target at once. With a longer
        // one, the checks made straight after SetInteger would see a value on its way.
        animator.Blends = [new AnimatorBlend { Name = "Openness", TransitionSeconds = 0f }];
        animator.Mappings =
        [
            new AnimatorMapping { Parameter = "State", Value = 0, Blend = "Openness", Target = 0f },
            new AnimatorMapping { Parameter = "State", Value = 1, Blend = "Openness", Target = 1f },
        ];
        var petal = new GameObject("Petal");
        petal.Transform.SetParent(flower.Transform);
        var r = petal.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = Strip();
        // The list order matters because each bend works on the result of the one before. Neither
        // bend names a blend, yet both follow Openness, as the angles expected in the tests show.
        r.Bends =
        [
            // Tip curl first (channel y, about x through the middle), then the hinge at the base (channel x, about x).
            new MeshBend { Channel = 1, Pivot = new Vector3(0, 1, 0), Axis = Vector3.UnitX, AngleAtZero = 0, AngleAtOne = 90 },
            new MeshBend { Channel = 0, Pivot = Vector3.Zero, Axis = Vector3.UnitX, AngleAtZero = 0, AngleAtOne = 90 },
        ];
        e.World.AddRoot(flower);
        return (r, animator);
    }

    [Fact]
    public void Bends_turn_vertices_by_their_weights_in_order_following_the_animator_it_finds_above()
    {
        using var e = new EngineFixture();
        var (r, animator) = Petal(e);
        r.PrepareForDrawing();
        Assert.Equal(r.Mesh!.Vertices, r.MeshToDraw!.Vertices); // closed: no angle

        // State 1 maps to Openness 1, which gives both bends their full 90°, scaled for each
        // vertex by its weight in the bend's channel.
        animator.SetInteger("State", 1);
        r.PrepareForDrawing();
        var bent = r.MeshToDraw!;
        Assert.NotSame(r.Mesh, bent);
        var v = bent.Vertices;
        // Curl: the tip (weight 1) turns 90° about x through (0, 1, 0): (0, 2, 0) → (0, 1, 1). The hinge then turns
        // everything 90° about x through the origin: (0, 1, 1) → (0, −1, 1).
        Assert.True(Vector3.Distance(new Vector3(0, -1, 1), v[2]) < 1e-4f, $"{v[2]}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), v[1]) < 1e-4f, $"{v[1]}"); // on the curl's pivot, then hinged
        Assert.True(Vector3.Distance(-Vector3.UnitZ, r.Mesh.Normals[2]) < 1e-6f); // the source is left alone
        Assert.True(Vector3.Distance(Vector3.UnitZ, bent.Normals[2]) < 1e-4f, $"{bent.Normals[2]}"); // normals turn along (180° about x)
        Assert.Same(r.Mesh.Triangles, bent.Triangles);

        // Nothing changed: no new version (no upload). A changed source bends again.
        var version = bent.Version;
        r.PrepareForDrawing();
        Assert.Equal(version, bent.Version);
        // The array is written in place, which leaves the same array object on the mesh;
        // MarkChanged is what announces the edit. Vertex 0 has curl weight 0, so the hinge alone
        // moves it, from (0, 0, 5) to (0, −5, 0).
        r.Mesh.Vertices[0] = new Vector3(0, 0, 5);
        r.Mesh.MarkChanged();
        r.PrepareForDrawing();
        Assert.True(bent.Version > version);
        Assert.True(Vector3.Distance(new Vector3(0, -5, 0), bent.Vertices[0]) < 1e-4f, $"{bent.Vertices[0]}");
    }

    [Fact]
    public void Blends_beyond_the_range_extrapolate_the_angle()
    {
        using var e = new EngineFixture();
        var (r, animator) = Petal(e);
        // Removes the tip curl and leaves the hinge, so that the expected position depends on one
        // angle.
        r.Bends.RemoveAt(0);
        // The mappings list 0 and 1 but not 2, so the blend has to continue the line through them
        // to reach 2. The hinge angle then grows in the same way to 2 × 90°, which takes the tip
        // from (0, 2, 0) to (0, −2, 0).
        animator.SetInteger("State", 2); // Openness 2 → hinge 180°
        r.PrepareForDrawing();
        Assert.True(Vector3.Distance(new Vector3(0, -2, 0), r.MeshToDraw!.Vertices[2]) < 1e-4f, $"{r.MeshToDraw!.Vertices[2]}");
    }

    [Fact]
    public void A_mesh_with_poses_is_drawn_between_the_two_poses_round_the_blend_and_held_at_the_first_and_last()
    {
        using var e = new EngineFixture();
        var (r, animator) = Petal(e);
        // Without bends the drawn vertices come from the poses alone; one bend is added back near
        // the end.
        r.Bends.Clear();
        var mesh = r.Mesh!;
        // The tip vertex 2 rises from (0, 2, 0) at blend 0 to (0, 2, 2) at 1 and (0, 0, 4) at 2; its normal turns with it.
        Vector3[] At(Vector3 tip) => [mesh.Vertices[0], mesh.Vertices[1], tip, mesh.Vertices[3]];
        // Gives all four vertices one normal, since the strip is flat and a pose needs as many
        // normals as vertices when it has them.
        Vector3[] Facing(Vector3 n) => [n, n, n, n];
        mesh.Poses =
        [
            new MeshPose(0f, At(new Vector3(0, 2, 0)), Facing(-Vector3.UnitZ)),
            new MeshPose(1f, At(new Vector3(0, 2, 2)), Facing(Vector3.UnitY)),
            new MeshPose(2f, At(new Vector3(0, 0, 4)), Facing(Vector3.UnitY)),
        ];
        // Lets the blend go below 0, the place of the first pose, which the case with a target of
        // −3 needs.
        animator.Blends[0].Min = -1f;
        // A second parameter drives the same blend and its target is added to that of State. State
        // 1 with Growth 1 gives 1 + 0.5 = 1.5, a value between poses that State alone has no
        // mapping for.
        animator.Mappings.Add(new AnimatorMapping { Parameter = "Growth", Value = 0, Blend = "Openness", Target = 0f });
        animator.Mappings.Add(new AnimatorMapping { Parameter = "Growth", Value = 1, Blend = "Openness", Target = 0.5f });

        (Vector3 Tip, Vector3 Normal) Drawn(int state, int growth)
        {
            // Both parameters are set on each call, so no case inherits a value from the one
            // before it.
            animator.SetInteger("State", state);
            animator.SetInteger("Growth", growth);
            r.PrepareForDrawing();
            return (r.MeshToDraw!.Vertices[2], r.MeshToDraw.Normals[2]);
        }

        Assert.Equal(new Vector3(0, 2, 0), Drawn(0, 0).Tip);
        var half = Drawn(0, 1); // blend 0.5: halfway between the first two poses
        Assert.True(Vector3.Distance(new Vector3(0, 2, 1), half.Tip) < 1e-5f, $"{half.Tip}");
        // The plain average of (0, 0, −1) and (0, 1, 0) is about 0.71 long, so this holds only if
        // the blended normal is normalised again.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 1, -1)), half.Normal) < 1e-5f, $"{half.Normal}"); // unit length
        Assert.True(Vector3.Distance(new Vector3(0, 1, 3), Drawn(1, 1).Tip) < 1e-5f); // 1.5: between the last two
        // State 7 continues the mapping line to a blend of 7, far past the last pose at 2. Unlike
        // bend angles, poses are not extrapolated, and the exact comparison shows that the last
        // pose is used as it stands.
        Assert.Equal(new Vector3(0, 0, 4), Drawn(7, 0).Tip); // beyond the last pose it stays there
        // State 0 now asks for −3, which puts the blend before the first pose, and the tip is held
        // at that pose.
        animator.Mappings[0].Target = -3f;
        Assert.Equal(new Vector3(0, 2, 0), Drawn(0, 0).Tip);

        // The blend holding still changes nothing (no upload); bends still apply on top of the pose.
        var version = r.MeshToDraw!.Version;
        r.PrepareForDrawing();
        Assert.Equal(version, r.MeshToDraw.Version);
        // The pose puts the tip at (0, 2, 0), and 90° about x through the origin takes it to (0,
        // 0, 2). Adding the bend has to trigger a rebuild although the blend has not moved.
        r.Bends.Add(new MeshBend { Channel = 0, Blend = "", AngleAtZero = 90, Axis = Vector3.UnitX });
        r.PrepareForDrawing();
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), r.MeshToDraw.Vertices[2]) < 1e-4f, $"{r.MeshToDraw.Vertices[2]}");

        Assert.Null(mesh.Validate());
        // Both poses have the right vertex count, so the repeated position 1 is what gets
        // reported: positions must rise strictly, and equal ones are refused.
        mesh.Poses = [new MeshPose(1f, At(Vector3.Zero), []), new MeshPose(1f, At(Vector3.Zero), [])];
        Assert.Equal("pose 1 does not come after pose 0", mesh.Validate());
        // One vertex against the four of the mesh; poses are matched to the mesh by index, so the
        // counts have to agree.
        mesh.Poses = [new MeshPose(0f, [Vector3.Zero], [])];
        Assert.Equal("pose 0 and the mesh differ in vertex count", mesh.Validate());
    }

    [Fact]
    public void Each_copy_has_its_own_bends_and_animator_table()
    {
        using var e = new EngineFixture();
        var template = new GameObject("Petal");
        var animator = template.AddComponent<Animator>();
        animator.Mappings = [new AnimatorMapping { Blend = "Openness", Target = 1 }];
        template.AddComponent<SkinnedMeshRenderer>().Bends = [new MeshBend { AngleAtOne = 30 }];

        var copy = e.World.Instantiate(template);
        // The edits go through elements of the copied lists. Copying the lists but sharing their
        // elements would change the template too and fail the checks below.
        copy.GetComponent<SkinnedMeshRenderer>()!.Bends[0].AngleAtOne = 80;
        copy.GetComponent<Animator>()!.Mappings[0].Target = 2;
        Assert.Equal(30, template.GetComponent<SkinnedMeshRenderer>()!.Bends[0].AngleAtOne);
        Assert.Equal(1, animator.Mappings[0].Target);
    }

    [Fact]
    public void Bends_and_animator_tables_are_read_from_templates_with_their_vectors()
    {
        // The key "axis" is in lower case while the others match the member names exactly, so this
        // also covers matching without regard to case. The animator reference resolves to the
        // component on the same object.
        const string json = """
            { "name": "Petal", "components": [
                { "type": "Animator", "Blends": [ { "Name": "Openness", "TransitionSeconds": 1.5, "Min": -0.2 } ],
                  "Mappings": [ { "Parameter": "State", "Value": 3, "Blend": "Openness", "Target": 1 } ] },
                { "type": "SkinnedMeshRenderer", "Animator": { "ref": "" },
                  "Bends": [ { "Channel": 1, "Pivot": [0, 3, 0], "axis": [1, 0, 0], "AngleAtOne": -40 } ] } ] }
            """;
        using var e = new EngineFixture(dir => File.WriteAllText(Path.Combine(dir, "Petal.template.json"), json));
        var petal = e.Context.Resources.LoadTemplate("Petal")!;
        var r = petal.GetComponent<SkinnedMeshRenderer>()!;
        var bend = r.Bends.Single();
        Assert.Equal((1, new Vector3(0, 3, 0), Vector3.UnitX, -40f), (bend.Channel, bend.Pivot, bend.Axis, bend.AngleAtOne));
        Assert.Same(petal.GetComponent<Animator>(), r.Animator);
        var blend = petal.GetComponent<Animator>()!.Blends.Single();
        // The JSON gives no Max, so the default, no upper limit, must survive loading.
        Assert.Equal(("Openness", 1.5f, -0.2f, float.PositiveInfinity), (blend.Name, blend.TransitionSeconds, blend.Min, blend.Max));

        // The same JSON with one misspelt key. An unknown member inside a nested list element must
        // stop the load with an error naming the element's type, or the typing slip would pass
        // unnoticed.
        using var bad = new EngineFixture(dir => File.WriteAllText(Path.Combine(dir, "Petal.template.json"), json.Replace("\"Channel\"", "\"Chanel\"")));
        Assert.Contains("MeshBend has no member 'Chanel'", Assert.Throws<Velloria.Engine.Templates.TemplateException>(() => bad.Context.Resources.LoadTemplate("Petal")).Message);
    }
}
