/*
 * Builds petals, stems, leaves, stamens and seeds from many parameter sets and checks the meshes
 * that come out. One theory sends the generators listed in Generators through Rebuild,
 * MeshChecks.Sound and MeshChecks.WindingAgreement; the other tests compare a single part's
 * geometry with values read from the same generator, such as Top, Reach or BaseRadius.
 * ClosestOnStem gives the stem tests the centre line point they measure from. No engine is
 * started, because Rebuild hands back the mesh directly.
 */
using System.Numerics;
using Velloria.App.Roses.Models;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.Models;

public class MeshGeneratorTests
{
    /// <summary>
    /// The string goes into the failure messages to name the case. The sets include the extremes,
    /// such as a one-by-one grid and counts of zero for thorns, sepals and teeth.
    /// </summary>
    public static TheoryData<string, ProceduralMesh> Generators() => new()
    {
        { "whorl of round petals", new PetalLayerMesh() },
        { "pointed twisted rolled petals", new PetalLayerMesh { Tip = PetalTip.Pointed, Twist = 20f, Roll = new(0.4f, 0.8f), Count = 6 } },
        { "notched ruffled petals", new PetalLayerMesh { Tip = PetalTip.Notched, Ruffle = new(0.1f, 0.15f), RuffleWaves = 9, Divisions = 20 } },
        { "one petal on the coarsest grid", new PetalLayerMesh { Count = 1, Segments = 1, Divisions = 1 } },
        { "stem", new StemMesh() },
        { "nodding stem with many thorns", new StemMesh { Nod = 20f, TopOffset = 4f, ThornCount = 12, SepalCount = 7 } },
        { "bare stem", new StemMesh { ThornCount = 0, SepalCount = 0 } },
        { "leaf", new LeafMesh() },
        { "compound curled leaf", new LeafMesh { Pairs = 2, Curl = 0.4f, Wave = 0.08f, Twist = 30f } },
        { "untoothed leaf", new LeafMesh { Teeth = 0 } },
        { "filaments", new StamenMesh { Style = StamenStyle.Filaments } },
        { "spiral bud centre", new StamenMesh { Style = StamenStyle.Bud, Count = 6 } },
        { "button eye", new StamenMesh { Style = StamenStyle.Button, Count = 8 } },
        { "seed", new SeedMesh() },
        { "seed without a shoot", new SeedMesh { Shoot = 0f } },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Every_generator_builds_a_sound_mesh_whose_faces_agree_with_its_normals(string part, ProceduralMesh generator)
    {
        var mesh = generator.Rebuild();

        // A floor of 4 vertices replaces the default 40, which leaves room for the coarsest case:
        // one petal with one segment and one division.
        MeshChecks.Sound(part, mesh, minVertices: 4);
        Assert.True(MeshChecks.WindingAgreement(mesh) > 0.97f, $"{part}: faces and normals disagree ({MeshChecks.WindingAgreement(mesh):P0})");
        // Building again gives the same mesh: a part looks the same on every screen and in every icon.
        var first = mesh.Vertices.ToArray();
        // The copy in first was taken before this second Rebuild, so the test still compares two
        // builds if the generator refills the same Mesh. The match is exact, with no tolerance.
        Assert.Equal(first, generator.Rebuild().Vertices);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, 0.5f, 0f)]
    public void A_petal_or_leaf_pinched_to_nothing_still_builds_finite_unit_normals(float width, float length, float claw)
    {
        // Where a sheet collapses to a line or a point its derivatives vanish; the normals fall back, not to NaN.
        MeshChecks.Sound("petal", new PetalLayerMesh { Width = new(width, width), Length = new(length, length), Claw = claw }.Rebuild(), minVertices: 4);
        // The claw value has no counterpart on a leaf, so here the three cases are 0 by 0, width 2
        // with length 0, and width 0 with length 0.5.
        MeshChecks.Sound("leaf", new LeafMesh { Width = width, Length = length }.Rebuild(), minVertices: 4);
    }

    [Fact]
    public void The_tube_of_a_stem_and_the_body_of_a_seed_are_lit_from_outside()
    {
        // Closed shapes drawn with one-sided materials: their normals must point away from the inside.
        var stem = new StemMesh { ThornCount = 0, SepalCount = 0 };
        var tube = stem.Rebuild();
        var outward = 0;
        for (var i = 0; i < tube.VertexCount; i++)
        {
            var p = tube.Vertices[i];
            if (p.Y < 1f || p.Y > stem.Length - 1f) continue; // the tube itself, not its cap or the hip
            var axis = ClosestOnStem(stem, p);
            if (Vector3.Dot(tube.Normals[i], p - axis) > 0) outward++;
            else Assert.Fail($"stem normal {i} points inwards at {p}");
        }
        // An inward normal has already failed the test inside the loop, so this count guards
        // against the height filter skipping nearly everything and the test passing on too few
        // vertices.
        Assert.True(outward > 100);

        var seed = new SeedMesh { Shoot = 0f }.Rebuild();
        // Measuring from the middle of the bounds suits a compact body only, which is why the
        // shoot is set to 0. Up to 3% of the normals may still fail to face out.
        var centre = seed.Bounds.Center;
        var facingOut = Enumerable.Range(0, seed.VertexCount).Count(i => Vector3.Dot(seed.Normals[i], seed.Vertices[i] - centre) > 0);
        Assert.True(facingOut > seed.VertexCount * 0.97f, $"{facingOut} of {seed.VertexCount} seed normals face out");
    }

    /// <summary>
    /// Finds the centre line point nearest to p by trying 401 samples, at 0, 0.0025 and so on up to
    /// 1. The result is the nearest sample, not an exact projection, so callers should allow for an
    /// error of a fraction of a step.
    /// </summary>
    private static Vector3 ClosestOnStem(StemMesh stem, Vector3 p)
    {
        var best = stem.PointAt(0);
        for (var k = 0; k <= 400; k++)
        {
            var q = stem.PointAt(k / 400f);
            if (Vector3.DistanceSquared(q, p) < Vector3.DistanceSquared(best, p)) best = q;
        }
        return best;
    }

    [Theory]
    [InlineData(24f, 0f, 0f)]
    [InlineData(27f, 0f, 0f)]
    [InlineData(23f, 3.2f, 14f)]
    public void A_stem_stands_on_the_ground_and_ends_under_its_petal_point(float length, float topOffset, float nod)
    {
        var stem = new StemMesh { Length = length, TopOffset = topOffset, Nod = nod };
        var b = stem.Rebuild().Bounds;

        Assert.InRange(b.Min.Y, -0.5f, 0.01f);
        // The hip ends at the petal point, which stands on the stem's end along the nod.
        Assert.InRange(stem.Top.Y, length + stem.HipHeight * 0.9f, length + stem.HipHeight + 0.01f);
        Assert.InRange(b.Max.Y, stem.Top.Y - 0.5f, stem.Top.Y + 0.5f);
        // The nod tips the hip sideways by its height times the sine of the angle: about 0.242 of
        // the height at 14 degrees. For the two upright cases the sine is 0, so X must lie within
        // 0 to 0.01.
        Assert.InRange(stem.Top.X, topOffset, topOffset + stem.HipHeight * MathF.Sin(nod * MathF.PI / 180f) + 0.01f);
        // For a unit axis, Y is the cosine of its angle from the vertical, so a nod of 14 degrees
        // needs Y near 0.970.
        Assert.InRange(MathF.Acos(stem.TopAxis.Y) * 180f / MathF.PI, nod - 0.5f, nod + 0.5f);
        // Both leaf points are on the stem's surface, the left one on the -x side.
        foreach (var left in new[] { true, false })
        {
            var p = stem.LeafPoint(left);
            var axis = ClosestOnStem(stem, p);
            Assert.InRange(Vector3.Distance(p, axis), stem.TopRadius * 0.5f, stem.BaseRadius);
            // Sign gives 0 for a point with no sideways offset from the axis, which fails for both
            // sides.
            Assert.Equal(left ? -1 : 1, MathF.Sign(p.X - axis.X));
        }
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 3f)]
    public void A_leaf_grows_from_its_attach_point_along_x_to_its_reach(int pairs, float stalk)
    {
        var leaf = new LeafMesh { Pairs = pairs, Stalk = stalk };
        var b = leaf.Rebuild().Bounds;

        Assert.InRange(b.Min.X, -0.3f, 0.3f);
        Assert.InRange(b.Max.X, leaf.Reach - 0.5f, leaf.Reach + 0.1f);
        // Upper face towards +y: drooping and folding keep it within a band around the stalk's plane.
        Assert.InRange(b.Max.Y - b.Min.Y, 0.2f, leaf.Length * 0.6f);
        // Side leaflets spread it sideways.
        Assert.True(b.Size.Z > (pairs == 0 ? leaf.Width * 1.6f : leaf.Width * 2.5f), $"width {b.Size.Z}");
    }

    [Fact]
    public void Petals_of_a_layer_stand_round_the_axis_each_further_out_and_reach_no_further_than_their_length()
    {
        // With the spiral and the jitter off, radius and direction follow from the petal's index
        // alone, so the checks below can use fixed numbers.
        var layer = new PetalLayerMesh { Count = 5, Radius = new(1f, 1.4f), Length = new(6f, 6f), GoldenSpiral = false, Jitter = 0f };
        var azimuths = new List<float>();
        for (var k = 0; k < layer.Count; k++)
        {
            var petal = new MeshBuilder();
            var form = layer.Form(k, 1f);
            form.Add(petal);
            // The range 1 to 1.4 is spread over four gaps between five petals: 1.0 for the first,
            // 1.1 for the second, 1.4 for the last.
            Assert.Equal(1f + k * 0.1f, form.BaseRadius, 3);
            var mesh = new Mesh();
            petal.WriteTo(mesh);
            var reach = mesh.Vertices.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z));
            Assert.InRange(reach, form.BaseRadius, form.BaseRadius + 6f);
            Assert.InRange(mesh.Bounds.Max.Y, 6f * 0.4f, 6f * 1.05f + 1f);
            var end = form.Point(1f, 0.5f);
            azimuths.Add(MathF.Atan2(end.X, end.Z));
        }
        // An even ring of five: neighbours 72 degrees apart.
        for (var k = 1; k < azimuths.Count; k++)
        {
            // Atan2 jumps from 180 to -180 degrees, and % keeps the sign of a negative number, so
            // two full turns are added first. From 160 to -128 degrees the difference is -288;
            // plus 720 is 432, and the remainder is 72.
            var step = (azimuths[k] - azimuths[k - 1] + 2 * MathF.Tau) % MathF.Tau;
            Assert.InRange(step * 180 / MathF.PI, 70f, 74f);
        }
    }

    [Fact]
    public void Petal_colours_are_deepest_at_the_base_and_lightest_at_the_rim()
    {
        var mesh = new PetalLayerMesh { Tone = new(1f, 1f), Count = 1 }.Rebuild();
        var uv = mesh.Uvs;
        // The sum of three channels runs from 0 to 3, so the 2.7 demanded of the rim below means
        // an average of 0.9 per channel.
        float Brightness(int i) => mesh.Colors![i].R + mesh.Colors[i].G + mesh.Colors[i].B;
        var basePart = Enumerable.Range(0, mesh.VertexCount).Where(i => uv[i].X < 0.05f).Average(Brightness);
        var rim = Enumerable.Range(0, mesh.VertexCount).Where(i => uv[i].X > 0.95f).Average(Brightness);
        Assert.True(basePart < rim * 0.7f, $"base {basePart}, rim {rim}");
        Assert.True(rim > 2.7f, "the rim takes the gene colour almost unchanged");
    }
}
