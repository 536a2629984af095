using System.Numerics;
using Velloria.App.Roses.Models;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.Models;

public class PetalOpeningTests
{
    /// <summary>A layer object with the petal animator of the models, and one petal under it.</summary>
    private static (Animator Animator, SkinnedMeshRenderer Renderer, PetalMesh Petal) Layer(TestEngine engine, PetalMesh petal)
    {
        var layer = new GameObject("Layer");
        var animator = layer.AddComponent<Animator>();
        animator.Blends.Add(new AnimatorBlend { Name = "Openness", TransitionSeconds = 2f, Min = -0.25f, Max = 1.5f });
        animator.Mappings.Add(new AnimatorMapping { Parameter = "State", Value = 0, Blend = "Openness", Target = 0 });
        animator.Mappings.Add(new AnimatorMapping { Parameter = "State", Value = 1, Blend = "Openness", Target = 1 });
        var go = new GameObject("Petal");
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        // The parameters are copied onto the object's own component; it builds once the object is live.
        var mesh = (PetalMesh)go.AddComponent(typeof(PetalMesh));
        foreach (var f in typeof(PetalMesh).GetFields()) f.SetValue(mesh, f.GetValue(petal));
        engine.World.AddRoot(layer);
        go.Transform.SetParent(layer.Transform);
        return (animator, renderer, mesh);
    }

    private static Vector3[] Pose(Animator animator, SkinnedMeshRenderer renderer, int state)
    {
        animator.SetInteger("State", state);
        animator.Snap();
        renderer.PrepareForDrawing();
        return renderer.MeshToDraw!.Vertices.ToArray();
    }

    /// <summary>How far the petal has turned from upright: out from the axis and down, on average.</summary>
    private static float Spread(Vector3[] vertices) => vertices.Average(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z) - v.Y);

    public static TheoryData<string, PetalMesh> Petals() => new()
    {
        { "round inner petal", new PetalMesh { Lean = 10f, Curl = 10f, Wrap = 0.8f, ClosedWrap = 1.05f } },
        { "rolled outer petal", new PetalMesh { Index = 4, Count = 9, Lean = 35f, Curl = 55f, EdgeCurl = 0.55f, Wrap = 0.4f } },
        { "pointed star petal", new PetalMesh { Tip = PetalTip.Pointed, Width = 1.6f, Lean = 58f, Curl = 30f, Wrap = 0.05f, Twist = 12f } },
        { "notched open petal", new PetalMesh { Tip = PetalTip.Notched, Lean = 62f, Curl = 12f, Wrap = 0.05f } },
    };

    [Theory]
    [MemberData(nameof(Petals))]
    public void The_animator_closes_a_petal_into_a_bud_at_state_0_shows_it_as_built_at_1_and_opens_it_wider_at_2(string name, PetalMesh petal)
    {
        using var engine = new TestEngine();
        var (animator, renderer, mesh) = Layer(engine, petal);
        var rest = mesh.BuiltMesh!.Vertices;

        var bud = Pose(animator, renderer, 0);
        var open = Pose(animator, renderer, 1);
        var wide = Pose(animator, renderer, 2);

        Assert.Equal(rest, open);
        Assert.True(Spread(bud) < Spread(open) - 0.08f * petal.Length, $"{name}: the bud spreads {Spread(bud)}, the open petal {Spread(open)}");
        Assert.True(Spread(wide) > Spread(open) + 0.05f * petal.Length, $"{name}: wide open spreads {Spread(wide)}, open {Spread(open)}");
        // The base stays on the receptacle: the hinge is there.
        for (var i = 0; i < rest.Length; i++)
            if (mesh.BuiltMesh.Uvs[i].X == 0) Assert.True(Vector3.Distance(rest[i], bud[i]) < 0.05f * petal.Length, $"{name}: base vertex {i} moved");
        // Normals stay unit length through the bends.
        Assert.All(renderer.MeshToDraw!.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void A_state_change_opens_the_petal_over_the_transition_not_at_once()
    {
        using var engine = new TestEngine();
        var (animator, renderer, _) = Layer(engine, new PetalMesh());
        engine.Host.Step();
        var bud = Pose(animator, renderer, 0);

        animator.SetInteger("State", 1);
        engine.Host.Step(60);
        renderer.PrepareForDrawing();
        var halfway = Spread(renderer.MeshToDraw!.Vertices);
        engine.Host.Step(90);
        renderer.PrepareForDrawing();
        var open = Spread(renderer.MeshToDraw!.Vertices);

        Assert.InRange(halfway, Spread(bud) + 0.1f, open - 0.1f);
    }

    [Fact]
    public void Bends_written_in_the_template_are_kept_and_a_rebuild_does_not_pile_up_its_own()
    {
        using var engine = new TestEngine();
        var (_, renderer, mesh) = Layer(engine, new PetalMesh());
        var made = renderer.Bends.Count;
        Assert.Equal(4, made);
        mesh.Rebuild();
        Assert.Equal(made, renderer.Bends.Count);

        var go = new GameObject("Own bends");
        var own = go.AddComponent<SkinnedMeshRenderer>();
        own.Bends.Add(new MeshBend { Channel = 0, AngleAtZero = 10f });
        go.AddComponent<PetalMesh>();
        engine.World.AddRoot(go);
        Assert.Single(own.Bends);
        Assert.NotNull(own.Mesh!.BendWeights);
    }
}
