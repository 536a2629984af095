/*
 * Checks that an Animator's State parameter moves a whorl of petals between a closed bud, the
 * shape as built and a wider bloom. Layer wires animator, renderer and petal mesh onto one live
 * object, Pose jumps to a state and returns its vertices, and Spread reduces a pose to one number
 * for comparison. The first test compares settled poses; the second steps the engine to see the
 * movement between them.
 */
using System.Numerics;
using Velloria.App.Roses.Models;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.Models;

public class PetalOpeningTests
{
    /// <summary>A layer object with the petal animator of the models and the whorl of petals on it.</summary>
    private static (Animator Animator, SkinnedMeshRenderer Renderer, PetalLayerMesh Layer) Layer(TestEngine engine, PetalLayerMesh layer)
    {
        var go = new GameObject("Layer");
        var animator = go.AddComponent<Animator>();
        // State 0 maps to openness 0 and State 1 to openness 1. The maximum of 1.5 leaves room for
        // the wide pose, which raises the second target to 1.5.
        animator.Blends.Add(new AnimatorBlend { Name = "Openness", TransitionSeconds = 2f, Min = 0f, Max = 1.5f });
        animator.Mappings.Add(new AnimatorMapping { Parameter = "State", Value = 0, Blend = "Openness", Target = 0 });
        animator.Mappings.Add(new AnimatorMapping { Parameter = "State", Value = 1, Blend = "Openness", Target = 1 });
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        // The parameters are copied onto the object's own component; it builds once the object is live.
        var mesh = (PetalLayerMesh)go.AddComponent(typeof(PetalLayerMesh));
        foreach (var f in typeof(PetalLayerMesh).GetFields()) f.SetValue(mesh, f.GetValue(layer));
        engine.World.AddRoot(go);
        return (animator, renderer, mesh);
    }

    /// <summary>
    /// Sets the state, snaps past the transition, then has the renderer work out the mesh, in that
    /// order. The vertices are copied because callers hold several poses at once, and a later call
    /// may refill the drawn mesh.
    /// </summary>
    private static Vector3[] Pose(Animator animator, SkinnedMeshRenderer renderer, int state)
    {
        animator.SetInteger("State", state);
        animator.Snap();
        renderer.PrepareForDrawing();
        return renderer.MeshToDraw!.Vertices.ToArray();
    }

    /// <summary>How far the petals have turned from upright: out from the axis and down, on average.</summary>
    private static float Spread(Vector3[] vertices) => vertices.Average(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z) - v.Y);

    public static TheoryData<string, PetalLayerMesh> Layers() => new()
    {
        { "inner whorl", new PetalLayerMesh { Count = 7, Lean = new(4, 16), Curl = new(-20, 25) } },
        { "reflexed outer whorl", new PetalLayerMesh { Count = 10, Lean = new(10, 32), Curl = new(15, 70), Roll = new(0.3f, 0.7f) } },
        { "pointed ruffled whorl", new PetalLayerMesh { Tip = PetalTip.Pointed, Ruffle = new(0.05f, 0.1f), Count = 5, GoldenSpiral = false } },
        { "notched open whorl", new PetalLayerMesh { Tip = PetalTip.Notched, Lean = new(30, 55), Curl = new(5, 30) } },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_animator_closes_the_petals_into_a_bud_at_state_0_shows_them_as_built_at_1_and_opens_them_wider_beyond(string name, PetalLayerMesh layer)
    {
        using var engine = new TestEngine();
        var (animator, renderer, mesh) = Layer(engine, layer);
        var built = mesh.BuiltMesh!;
        // The margins below scale with the petal length: at length 6 the bud must spread at least
        // 0.48 less than the open whorl, and the wide pose 0.18 more.
        var length = layer.Length.Y;

        var bud = Pose(animator, renderer, 0);
        var open = Pose(animator, renderer, 1);
        animator.Blends[0].Max = 1.5f;
        animator.Mappings[1].Target = 1.5f;
        // State is still 1 from the open pose. Going through 0 makes the next 1 a real change, so
        // the test doesn't depend on an unchanged value picking up the new target.
        animator.SetInteger("State", 0);
        var wide = Pose(animator, renderer, 1);

        Assert.Equal(built.Vertices, open);
        Assert.True(Spread(bud) < Spread(open) - 0.08f * length, $"{name}: the bud spreads {Spread(bud)}, the open whorl {Spread(open)}");
        Assert.True(Spread(wide) > Spread(open) + 0.03f * length, $"{name}: wide open spreads {Spread(wide)}, open {Spread(open)}");
        // The petals' feet stay on the receptacle.
        for (var i = 0; i < open.Length; i++)
            if (built.Uvs[i] == new Vector2(0f, 0.5f)) Assert.True(Vector3.Distance(open[i], bud[i]) < 1e-3f, $"{name}: base vertex {i} moved");
        // Normals stay unit length between the poses.
        animator.Mappings[1].Target = 0.3f;
        animator.SetInteger("State", 0);
        // The returned vertices aren't needed; the call leaves the renderer in the pose at
        // openness 0.3. Blending unit normals generally shortens them, so this in-between pose
        // shows whether they are brought back to length.
        Pose(animator, renderer, 1);
        Assert.All(renderer.MeshToDraw!.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void A_state_change_opens_the_petals_over_the_transition_not_at_once()
    {
        using var engine = new TestEngine();
        var (animator, renderer, _) = Layer(engine, new PetalLayerMesh());
        engine.Host.Step();
        var bud = Pose(animator, renderer, 0);

        // Snap is left out here, so the change has to run through the 2 second transition as the
        // engine steps.
        animator.SetInteger("State", 1);
        engine.Host.Step(60);
        renderer.PrepareForDrawing();
        var halfway = Spread(renderer.MeshToDraw!.Vertices);
        engine.Host.Step(90);
        renderer.PrepareForDrawing();
        var open = Spread(renderer.MeshToDraw!.Vertices);

        // Petals that jumped open at once would make halfway equal to open, and petals that hadn't
        // moved would leave it at the bud's spread; the 0.1 margins reject both.
        Assert.InRange(halfway, Spread(bud) + 0.1f, open - 0.1f);
    }
}
