/*
 * Assembles a rose for each petal, colour, stem and leaf row of the gene table and inspects the
 * resulting object tree. The list of roses is built first from the registered tables, then each is
 * assembled under one root, checked and destroyed before the next. The engine log is part of the
 * check: a warning or worse while assembling counts as a failure.
 */
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Logging;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.Living;

/// <summary>Every row of the shipped gene table builds its part of a rose as designed: nothing falls back.</summary>
public class GeneRowTests
{
    /// <summary>
    /// Reads the table manager, so the tables must be registered before the rows are enumerated.
    /// </summary>
    private static IEnumerable<FlowerGENE> Rows(string kind) => TableManager.Instance.GetTable<FlowerGENE>().Where(r => r.Type == kind);

    /// <summary>
    /// Takes gene row IDs, unlike the small indexes a server rose carries. The stamen follows the
    /// petals: row 1002 gives stamen 102. Callers vary one gene and leave the others at defaults.
    /// </summary>
    private static RoseData Rose(int petals = 1002, int colour = 1302, int stem = 2001, int leaf = 3201, int inner = 2, int outer = 3) => new()
    {
        id = 1, petalShape = petals, stamenShape = petals - 900, petalColor = colour, scapeShape = stem, leafShape = leaf,
        petalCountInner = inner, petalCountOuter = outer, petalClose = 1, feedingContinues = 40,
    };

    [Fact]
    public void Every_gene_row_builds_its_part_with_every_layer_count_without_falling_back()
    {
        using var engine = new TestEngine();
        // The flag is static, so its old value is put back in the finally block even when an
        // assertion fails.
        var logging = Velloria.App.Diag.GameDebug.isPrintDebugInfo;
        Velloria.App.Diag.GameDebug.isPrintDebugInfo = true;
        try
        {
            TableRegister.RegistAllTable(_ => { });
            var root = new GameObject("Roses");
            engine.World.AddRoot(root);
            var roses = new List<(string What, RoseData Rose)>();
            foreach (var petals in Rows("petalShape"))
                for (var inner = 1; inner <= 3; inner++)
                    for (var outer = 1; outer <= 4; outer++)
                        roses.Add(($"petals {petals.ID}, inner {inner}, outer {outer}", Rose(petals.ID, inner: inner, outer: outer)));
            // Petal rows are crossed with 3 inner and 4 outer counts; the other kinds need only
            // one rose per row.
            roses.AddRange(Rows("petalColor").Select(c => ($"colour {c.ID}", Rose(colour: c.ID))));
            roses.AddRange(Rows("scapeShape").Select(s => ($"stem {s.ID}", Rose(stem: s.ID))));
            roses.AddRange(Rows("leafShape").Select(l => ($"leaf {l.ID}", Rose(leaf: l.ID))));
            // 72 petal combinations plus 12 colours, 4 stems and 4 leaves make 92 roses; a row
            // added to or lost from the table changes this sum.
            Assert.Equal(6 * 12 + 12 + 4 + 4, roses.Count);

            foreach (var (what, rose) in roses)
            {
                // Cleared for each rose, so that a logged problem is reported against the rose
                // that caused it.
                engine.Log.Clear();
                var stem = FlowerModule.Instance.AssembleFlower(rose, root.Transform);
                Assert.True(stem is not null, what + " has no stem");
                var problems = engine.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
                Assert.True(problems.Count == 0, what + ": " + string.Join("; ", problems));

                var setting = stem!.GetComponent<FlowerSetting>()!;
                var onTop = setting.PetalTransform!.Children.Select(c => c.GameObject).ToList();
                Assert.Equal(2, onTop.Count); // petals and stamen
                // Relies on child order: petals come first and the stamen second.
                var petals = onTop[0].GetComponent<FlowerSetting>()!;
                // The chosen layers are on, each a whorl of petals with its poses; the stamen variant of the petal gene.
                var layers = new[] { petals.PetelInner!.Transform.GetChild(rose.petalCountInner - 1), petals.PetalOuter!.Transform.GetChild(rose.petalCountOuter - 1) };
                // Layer counts start at 1 and children at 0, so an inner count of 2 selects child
                // 1.
                foreach (var layer in layers)
                {
                    Assert.True(layer.GameObject.ActiveSelf, what);
                    var r = layer.GameObject.GetComponent<SkinnedMeshRenderer>()!;
                    Assert.True(r.Mesh is { TriangleCount: > 500 } && r.Mesh.Poses is { Length: 4 } && r.Mesh.Validate() is null, what);
                }
                var stamen = onTop[1].GetComponent<FlowerSetting>()!.Stamen!.Transform;
                // Petal row 1001 maps to the first stamen variant, so row 1002 needs child 1
                // active.
                Assert.True(stamen.GetChild(rose.petalShape - 1001).GameObject.ActiveSelf, what);
                // Every part drawn has a mesh, and the petals and the stamen take the gene's colour.
                Assert.All(stem.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Mesh is { TriangleCount: > 0 }, what + ": " + r.GameObject.Name));
                var colour = FlowerModule.HexToColor(TableManager.Instance.Select<FlowerGENE>(rose.petalColor)!.Content);
                Assert.All(onTop.SelectMany(p => p.GetComponentsInChildren<SkinnedMeshRenderer>()), r => Assert.Equal(colour, r.Materials[0].GetColor(Material.BaseColor)));
                // Only the total is fixed; the two leaves may be split between the sides in any
                // way.
                Assert.Equal(2, setting.LeftleafTransform!.ChildCount + setting.RightleafTransform!.ChildCount);
                stem.Destroy();
                engine.Host.Step();
            }
        }
        finally
        {
            Velloria.App.Diag.GameDebug.isPrintDebugInfo = logging;
        }
    }
}
