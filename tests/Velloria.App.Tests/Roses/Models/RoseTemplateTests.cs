using System.Numerics;
using Velloria.App.Resources;
using Velloria.App.Roses;
using Velloria.App.Roses.Models;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.Models;

/// <summary>The shipped part models, effects and icon rig, loaded from the built-in resources.</summary>
public class RoseTemplateTests
{
    private static readonly string[] ShapeKinds = ["stamenShape", "petalShape", "scapeShape", "leafShape"];

    private static TestEngine Start()
    {
        var engine = new TestEngine();
        TableRegister.RegistAllTable(_ => { });
        return engine;
    }

    private static GameObject Template(TestEngine engine, string path) =>
        engine.Context.Resources.LoadTemplate(path) ?? throw new Xunit.Sdk.XunitException("no template at " + path);

    private static IEnumerable<FlowerGENE> Rows(string kind) =>
        TableManager.Instance.GetTable<FlowerGENE>().Where(r => r.Type == kind);

    [Fact]
    public void Every_shape_gene_and_every_effect_the_code_names_has_a_template()
    {
        using var engine = Start();
        var rows = ShapeKinds.SelectMany(Rows).ToList();
        Assert.Equal(6 + 6 + 4 + 4, rows.Count);
        foreach (var row in rows) Template(engine, row.Content + row.ID);
        foreach (var id in new[] { 9, 24, 25, 29 })
        {
            var row = TableManager.Instance.Select<ResourceTable>(id)!;
            Template(engine, row.Path + row.Name);
        }
        Template(engine, "Model/Prefab/FuseEffect01");
        Template(engine, "Model/Prefab/FuseEffect");
        Assert.DoesNotContain(engine.Log.Messages, m => m.Contains("Template", StringComparison.Ordinal));
    }

    [Fact]
    public void Stems_offer_their_three_attach_points_where_their_geometry_puts_them_and_differ_from_each_other()
    {
        using var engine = Start();
        var seen = new HashSet<(float, int, float, float)>();
        foreach (var row in Rows("scapeShape"))
        {
            // The stem places its attach points on its geometry when it is built.
            var stem = engine.World.Instantiate(Template(engine, row.Content + row.ID));
            var setting = stem.GetComponent<FlowerSetting>()!;
            var mesh = stem.GetComponent<StemMesh>()!;
            Assert.NotNull(stem.GetComponent<MeshRenderer>()?.Material);
            foreach (var point in new[] { setting.PetalTransform, setting.LeftleafTransform, setting.RightleafTransform })
                Assert.Same(stem.Transform, point?.Parent);

            // The petals stand on the top of the hip, their axis along the stem's end.
            AssertNear(mesh.Top, setting.PetalTransform!.LocalPosition, row.ID + " petal point");
            AssertNear(mesh.TopAxis, Vector3.Transform(Vector3.UnitY, setting.PetalTransform.LocalRotation), row.ID + " petal axis");
            foreach (var (point, left) in new[] { (setting.LeftleafTransform!, true), (setting.RightleafTransform!, false) })
            {
                AssertNear(mesh.LeafPoint(left), point.LocalPosition, row.ID + " leaf point");
                // A leaf grows along its +x, out to its own side and upwards, its upper face (+y) towards the viewer.
                var along = Vector3.Transform(Vector3.UnitX, point.LocalRotation);
                var face = Vector3.Transform(Vector3.UnitY, point.LocalRotation);
                Assert.True(left ? along.X < -0.5f : along.X > 0.5f, $"{row.ID}: the {(left ? "left" : "right")} leaf points {along}");
                Assert.True(along.Y > 0.2f && face.Y > 0.3f && face.Z < -0.3f, $"{row.ID}: leaf along {along}, face {face}");
            }
            Assert.True(seen.Add((mesh.Length, mesh.ThornCount, mesh.Nod, mesh.LowerBend)), row.ID + " is built like another stem");
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, the template has {actual}");

    [Fact]
    public void Petal_models_have_three_inner_and_four_outer_layers_switched_off_and_animators_that_are_live_from_the_start()
    {
        using var engine = Start();
        var looks = new HashSet<string>();
        foreach (var row in Rows("petalShape"))
        {
            var model = Template(engine, row.Content + row.ID);
            var s = model.GetComponent<FlowerSetting>()!;
            foreach (var (parent, count) in new[] { (s.PetelInner!, 3), (s.PetalOuter!, 4) })
            {
                Assert.Same(model.Transform, parent.Transform.Parent);
                Assert.Equal(count, parent.Transform.ChildCount);
                var layers = parent.Transform.Children.Select(v => v.GameObject.GetComponent<PetalLayerMesh>()!).ToList();
                Assert.All(parent.Transform.Children, v => Assert.False(v.GameObject.ActiveSelf));
                // More petals in the layer the higher the gene, each layer a colourable sheet that takes its pose from the animator.
                var petalCounts = layers.Select(l => l.Count).ToList();
                Assert.Equal(petalCounts.OrderBy(c => c), petalCounts);
                Assert.Equal(petalCounts.Distinct().Count(), petalCounts.Count);
                foreach (var variant in parent.Transform.Children.Select(t => t.GameObject))
                    Assert.NotNull(variant.GetComponent<SkinnedMeshRenderer>()?.Material);
            }
            // The gene's look is that of its outer petals: outline, edge, arrangement, how open and how rolled.
            var outer = s.PetalOuter!.Transform.GetChild(0).GameObject.GetComponent<PetalLayerMesh>()!;
            looks.Add($"{outer.Tip}/{outer.Ruffle.Y > 0}/{outer.GoldenSpiral}/{outer.Lean.Y:F0}/{outer.Roll.Y:F2}/{outer.Width.Y:F1}");
            // The animators sit on objects that are on from the start: they are ready (closed) before the State
            // is set, so a rose that is shown opens from a bud.
            Assert.NotEmpty(s.PetalsAnimators);
            foreach (var animator in s.PetalsAnimators)
            {
                Assert.True(animator.GameObject.ActiveSelf);
                Assert.Contains(animator.Mappings, m => m.Parameter == "State" && m.Blend == "Openness");
            }
            Assert.Null(s.PetalTransform);
        }
        Assert.True(looks.Count == 6, "the petal shapes differ in outline, edge, arrangement and pose: " + string.Join(", ", looks));
    }

    [Fact]
    public void Stamen_models_have_one_variant_per_petal_shape_and_show_their_own_one()
    {
        using var engine = Start();
        foreach (var row in Rows("stamenShape"))
        {
            var variants = Template(engine, row.Content + row.ID).GetComponent<FlowerSetting>()!.Stamen!.Transform;
            Assert.Equal(6, variants.ChildCount);
            for (var n = 1; n <= 6; n++)
            {
                var v = variants.GetChild(n - 1).GameObject;
                Assert.Equal(row.ID - 100 == n, v.ActiveSelf);
                var style = v.GetComponent<StamenMesh>()!.Style;
                // Centres of small petals take the petal colour (skinned renderers); filaments keep their gold.
                Assert.Equal(style != StamenStyle.Filaments, v.GetComponent<SkinnedMeshRenderer>() is not null);
                Assert.NotNull(v.GetComponent<MeshRenderer>()?.Material);
            }
        }
    }

    [Fact]
    public void Roses_of_every_petal_shape_on_the_stems_assemble_into_a_rose_of_about_40_units_that_opens_when_shown()
    {
        using var engine = Start();
        var root = new GameObject("Roses");
        engine.World.AddRoot(root);
        var stems = Rows("scapeShape").ToList();
        var leaves = Rows("leafShape").ToList();
        var petals = Rows("petalShape").ToList();
        for (var i = 0; i < petals.Count; i++)
        {
            var rose = new Velloria.App.Net.RoseData
            {
                scapeShape = stems[i % stems.Count].ID, petalShape = petals[i].ID, stamenShape = petals[i].ID - 900,
                leafShape = leaves[i % leaves.Count].ID, petalColor = 1302, petalCountInner = 1 + i % 3, petalCountOuter = 1 + i % 4,
                petalClose = 1, feedingContinues = 40,
            };
            var stem = FlowerModule.Instance.AssembleFlower(rose, root.Transform)!;
            var renderers = stem.GetComponentsInChildren<MeshRenderer>();
            Assert.All(renderers, r => Assert.NotNull(r.Mesh));
            var petalRenderers = stem.GetComponentsInChildren<SkinnedMeshRenderer>().Where(r => r.Mesh?.Poses is { Length: > 1 }).ToList();
            Assert.NotEmpty(petalRenderers);

            var bounds = Bounds3.Empty;
            foreach (var r in renderers)
                foreach (var v in r.Mesh!.Vertices) bounds = bounds.Encapsulate(Vector3.Transform(v, r.Transform.LocalToWorld));
            // Low, wide rosettes on the shortest stem stand a little lower than high-centred blooms on the tallest.
            Assert.True(bounds.Size.Y is > 32f and < 44f && bounds.Min.Y is > -0.6f and < 0.1f, $"rose {i}: {bounds.Min}..{bounds.Max}");

            // Assembled, the rose is still a bud; it opens over the next seconds as far as its growth stage (the
            // petals turn out from the axis and down, in the petal point's space).
            float Spread() => petalRenderers.Average(r =>
            {
                r.PrepareForDrawing();
                return r.MeshToDraw!.Vertices.Average(v => new Vector2(v.X, v.Z).Length() - v.Y);
            });
            var bud = Spread();
            engine.Host.Step(300);
            Assert.True(Spread() > bud + 0.4f, $"petals {petals[i].ID}: a bud ({bud}) opened only to {Spread()}");
            stem.Destroy();
        }
        Assert.DoesNotContain(engine.Log.Messages, m => m.Contains("bad mesh", StringComparison.Ordinal) || m.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_icon_camera_frames_a_whole_rose_and_the_seed_the_icon_puts_in_its_place()
    {
        using var engine = Start();
        var rig = engine.World.Instantiate(Template(engine, "Models/Rose/IconRig"));
        var icon = rig.GetComponent<FlowerModel2UI>()!;
        var camera = icon.MainCamera!;
        Assert.Equal(RenderLayers.Mask("FlowerIcon"), camera.CullingMask);
        Assert.Equal(0f, camera.BackgroundColor.A);
        // What lights the icon is on its layer, so it lights nothing else.
        Assert.All(rig.GetComponentsInChildren<Light>(), l => Assert.Equal(RenderLayers.FlowerIcon, l.GameObject.Layer));
        Assert.All(rig.GetComponentsInChildren<AmbientLight>(), l => Assert.Equal(RenderLayers.FlowerIcon, l.GameObject.Layer));

        var tallest = new Velloria.App.Net.RoseData
        {
            scapeShape = 2004, petalShape = 1002, stamenShape = 102, leafShape = 3203, petalColor = 1301,
            petalCountInner = 3, petalCountOuter = 4, petalClose = 2, feedingContinues = 5,
        };
        var rose = FlowerModule.Instance.AssembleFlower(tallest, icon.FlowerRoot!.Transform)!;
        foreach (var a in rose.GetComponentsInChildren<Animator>()) a.Snap();
        var (low, high) = Extent(camera, rose);
        Assert.True(low.X > 0.03f && low.Y > 0.03f && high.X < 0.97f && high.Y < 0.97f, $"the rose spans {low}..{high} of the picture");
        Assert.True(high.Y - low.Y > 0.75f, $"the rose fills {high.Y - low.Y:P0} of the icon's height");
        rose.Destroy();

        var seed = ResourceManager.Instance.GetResourceById(FlowerModule.SeedResId, icon.FlowerRoot.Transform)!;
        seed.Transform.LocalPosition = FlowerModule.IconSeedPosition;
        seed.Transform.LocalScale = FlowerModule.IconSeedScale;
        (low, high) = Extent(camera, seed);
        Assert.True(low.X > 0.05f && low.Y > 0.05f && high.X < 0.95f && high.Y < 0.95f, $"the seed spans {low}..{high} of the picture");
        Assert.True(high.Y - low.Y > 0.4f, $"the seed fills {high.Y - low.Y:P0} of the icon's height");
    }

    /// <summary>The corners of the box on the camera's picture (x, y in 0..1, y down) round every vertex of the model.</summary>
    private static (Vector2 Low, Vector2 High) Extent(Camera camera, GameObject model)
    {
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r is SkinnedMeshRenderer s) s.PrepareForDrawing();
            foreach (var v in r.MeshToDraw!.Vertices)
            {
                var p = camera.WorldToViewportPoint(Vector3.Transform(v, r.Transform.LocalToWorld), 1f);
                low = Vector2.Min(low, new Vector2(p.X, p.Y));
                high = Vector2.Max(high, new Vector2(p.X, p.Y));
            }
        }
        return (low, high);
    }

    [Fact]
    public void Effects_play_for_as_long_as_their_callers_keep_them()
    {
        using var engine = Start();
        ParticleEffect[] Effects(string path) => engine.World.Instantiate(Template(engine, path)).GetComponentsInChildren<ParticleEffect>().ToArray();
        static float Lasts(ParticleEffect e) => e.Duration + e.Lifetime * (1 + e.LifetimeJitter);

        // Watering: droplets falling for about two seconds, all gone before the main page removes it at 3.3 s.
        var water = Effects("Effects/WaterEffect");
        Assert.NotEmpty(water);
        Assert.All(water, e => Assert.False(e.Loop));
        Assert.All(water, e => Assert.InRange(Lasts(e), 1.5f, 3.3f));
        Assert.Contains(water, e => e.Gravity.Y < 0 || e.Direction.Y < 0);
        // The feeding swirl is removed after two seconds: it has to be in full play before that.
        Assert.All(Effects("Model/Prefab/FuseEffect01"), e => Assert.InRange(e.Duration, 0.5f, 2f));
        // The fuse screen removes its effect when the effect's duration has passed.
        var fuse = Effects("Model/Prefab/FuseEffect");
        Assert.NotEmpty(fuse);
        Assert.All(fuse, e => Assert.InRange(e.Duration, 1f, 4f));
        // The ornament stays on a rose in full bloom for as long as it is shown.
        var bloom = Effects("Effects/FullBloom");
        Assert.NotEmpty(bloom);
        Assert.All(bloom, e => Assert.True(e.Loop));
    }
}
