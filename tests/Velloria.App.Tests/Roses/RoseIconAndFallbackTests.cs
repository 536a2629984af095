/*
 * Checks how FlowerModule builds icon rigs and what it shows when parts of a rose cannot be made.
 * Each test sets up its own RoseStage, turns rose rows into account data, calls the module, and
 * then reads the resulting object tree, the module's public state and the log. Icons come from
 * CreateFlowerIcon and the rose on show from ShowFlower, which alone is expected to set the
 * current flower. The last test covers a list row made and destroyed through ItemLogic.
 */
using System.Numerics;
using Velloria.App.Core;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses;

public class RoseIconAndFallbackTests
{
    /// <summary>
    /// Yields the object itself and then its descendants, depth first, so a layer check reaches
    /// each part of a model and not just its root.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject go) =>
        new[] { go }.Concat(go.Transform.Children.SelectMany(c => Tree(c.GameObject)));

    [Fact]
    public void Icons_stand_on_a_diagonal_each_rendered_once_into_its_own_texture_on_the_icon_layer_and_switched_off()
    {
        using var stage = new RoseStage();
        // The second number is the feeding: rose 2 has 0, which makes its icon a seed, as checked
        // further down.
        var roses = RoseStage.Account(RoseStage.Rose(1, 100), RoseStage.Rose(2, 0), RoseStage.Rose(3, 5));
        var icons = roses.Select(FlowerModule.Instance.CreateFlowerIcon).ToList();

        Assert.Equal(
            new[] { new Vector3(1000, -1000, 0), new Vector3(1100, -900, 0), new Vector3(1200, -800, 0) },
            icons.Select(i => i.Transform.LocalPosition));
        // These fields hold the place of the next icon. Each icon moves it by 100 in x and y, so
        // three of them take it from (1000, -1000) to (1300, -700).
        Assert.Equal((1300, -700), (FlowerModule.Instance.xStartPos, FlowerModule.Instance.yStartPos));
        var iconLayer = RenderLayers.NameToLayer("FlowerIcon");
        foreach (var icon in icons)
        {
            Assert.Same(AppMain.Ins.GameObject.Transform, icon.Transform.Parent);
            Assert.False(icon.GameObject.ActiveSelf);
            Assert.Equal((256, 256), (icon.OutTexture!.Width, icon.OutTexture.Height));
            Assert.Same(icon.OutTexture, icon.MainCamera!.TargetTexture);
            // A render is requested but not repeated each frame, so the texture is a still
            // picture.
            Assert.True(icon.MainCamera.RenderRequested);
            Assert.False(icon.MainCamera.RenderEveryFrame);
            var model = icon.FlowerRoot!.Transform.GetChild(0).GameObject;
            Assert.All(Tree(model), o => Assert.Equal(iconLayer, o.Layer));
        }
        // Three distinct textures for three icons prove that none is shared.
        Assert.Equal(3, icons.Select(i => i.OutTexture).Distinct().Count());

        // An icon never carries the full-bloom ornament; its petals are shown where they end up.
        var full = icons[0].FlowerRoot!.Transform.GetChild(0).GameObject;
        Assert.Null(full.Find("Top/FullBloom"));
        Assert.All(full.GetComponentsInChildren<Animator>(includeInactive: true), a => Assert.False(a.IsTransitioning));

        var seed = icons[1].FlowerRoot!.Transform.GetChild(0).GameObject;
        Assert.Equal("Seed", seed.Name);
        Assert.Equal(new Vector3(-5, -20, 0), seed.Transform.LocalPosition);
        Assert.Equal(new Vector3(4, 4, 4), seed.Transform.LocalScale);
        // The dot product of two equal unit quaternions is 1, so the result is 0 to five decimals.
        // A negated quaternion, though the same rotation, would give -2 and fail.
        Assert.Equal(0, Quaternion.Dot(RoseStage.SeedRotation, seed.Transform.LocalRotation) - 1, 5); // as its model stores it

        // Icons leave the rose on show alone.
        Assert.Null(FlowerModule.Instance.currentShowFlowerObj);
        // Both stay at their starting values because only CreateFlowerIcon has run.
        Assert.Equal(0, FlowerModule.Instance.currentFlowerId);
    }

    [Fact]
    public void Where_cameras_draw_a_rig_stays_on_until_its_picture_is_taken_and_then_goes_off()
    {
        // With drawn set, the rig must outlive its creation, unlike in the test above where it is
        // already off when it is returned.
        using var stage = new RoseStage(drawn: true);
        var icon = FlowerModule.Instance.CreateFlowerIcon(RoseStage.Account(RoseStage.Rose(1))[0]);
        Assert.True(icon.GameObject.ActiveSelf); // the drawing comes at the end of this frame

        stage.Host.Step();
        Assert.True(icon.GameObject.ActiveSelf); // nothing drew it yet

        // No backend draws here, so the test marks the camera itself. The step before it shows
        // that passing time alone does not switch the rig off, and the step after it shows that
        // the mark does.
        icon.MainCamera!.MarkRendered(); // what the backend does once it has drawn the camera
        stage.Host.Step();
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Equal(1, icon.MainCamera.RenderCount);
        Assert.Equal(1, icon.OutTexture!.Version);
    }

    /// <summary>
    /// The two cases fail at different stages: stem 99 has no row 2099 at all, while stem 2 has a
    /// row but its model cannot be loaded. Both must end in the same seed.
    /// </summary>
    [Theory]
    [InlineData(99, "The gene table has no row 2099")] // no gene row
    [InlineData(2, "No model at Test/Rose/Stem2002")] // a row whose model is missing
    public void A_rose_whose_stem_cannot_be_made_is_logged_and_drawn_as_its_seed(int stem, string detail)
    {
        using var stage = new RoseStage();
        var rose = RoseStage.Account(RoseStage.Rose(8, 120, stem: stem))[0];

        FlowerModule.Instance.ShowFlower(rose);

        Assert.True(stage.Logged("花创建错误!!!"));
        Assert.True(stage.Logged(detail));
        var shown = FlowerModule.Instance.currentShowFlowerObj!;
        Assert.Equal("Seed", shown.Name);
        Assert.Equal(new Vector3(0, 34, 0), shown.Transform.LocalPosition);
        // The seed must be the stage's one child, so a failed stem may leave no other part behind.
        Assert.Single(RoseStage.StageRoot.Transform.Children); // no stray petals or leaves
        // The rose still counts as the one on show, although its seed is drawn in its place.
        Assert.Equal(8, FlowerModule.Instance.currentFlowerId);

        // The icon takes the same way out as the rose on show: its one model is the seed.
        var icon = FlowerModule.Instance.CreateFlowerIcon(rose);
        Assert.Equal("Seed", icon.FlowerRoot!.Transform.Children.Single().GameObject.Name);
    }

    [Fact]
    public void Missing_parts_are_left_out_and_a_missing_or_malformed_colour_draws_white()
    {
        using var stage = new RoseStage();
        // One fault to each rose, so that each outcome below can be traced to a single cause.
        // Petals 3 also picks stamen row 103, and colour 40 picks row 1340.
        var roses = RoseStage.Account(
            RoseStage.Rose(1, petals: 3), // petal row without a model; its stamen row 103 does not exist
            RoseStage.Rose(2, colour: 3), // "scarlet" is no RRGGBBAA
            RoseStage.Rose(3, colour: 40), // no colour row
            RoseStage.Rose(4, stem: 3)); // a stem without attach points

        FlowerModule.Instance.ShowFlower(roses[0]);
        var stem = FlowerModule.Instance.currentShowFlowerObj!;
        Assert.Equal("Stem", stem.Name);
        // Neither petals nor stamen could be made, so the top is empty, while the leaf on the left
        // is still attached: a missing part does not stop the others.
        Assert.Empty(stem.Find("Top")!.Transform.Children);
        Assert.Single(stem.Find("Left")!.Transform.Children);
        Assert.True(stage.Logged("The gene table has no row 103"));

        // Roses 2 and 3 reach white by different ways, one through unreadable colour text and one
        // through a missing row. The two log checks after the loop tell them apart.
        foreach (var rose in roses.Skip(1).Take(2))
        {
            FlowerModule.Instance.ShowFlower(rose);
            var petals = FlowerModule.Instance.currentShowFlowerObj!.Find("Top/Petals")!;
            Assert.Equal(Color.White, petals.Find("Layer1")!.GetComponent<SkinnedMeshRenderer>()!.Materials[0].GetColor(Material.BaseColor));
        }
        Assert.True(stage.Logged("Colour 'scarlet' is not RRGGBBAA"));
        Assert.True(stage.Logged("no colour row 1340"));

        // Without a FlowerSetting on the stem every part goes on the stem itself, coloured as usual.
        FlowerModule.Instance.ShowFlower(roses[3]);
        var bare = FlowerModule.Instance.currentShowFlowerObj!;
        // The comparison covers order as well as names: petals, stamen, then both leaves, all
        // direct children of the stem.
        Assert.Equal(new[] { "Petals", "Stamen", "Leaf", "Leaf" }, bare.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(RoseStage.PetalColour, bare.Find("Petals/Layer1")!.GetComponent<SkinnedMeshRenderer>()!.Materials[0].GetColor(Material.BaseColor));
    }

    [Fact]
    public void A_list_row_is_made_at_the_origin_and_destroyed_with_its_logic()
    {
        using var stage = new RoseStage();
        var logic = new ItemLogic();
        // The item returned must be the very component found on the object, not a second one.
        var row = logic.CreateFlowerItem(FlowerModule.SeedResId)!; // the seed model has no row component: one is added
        Assert.Same(row, row.GameObject.GetComponent<FlowerItem>());
        Assert.Equal((Vector3.Zero, Vector3.One), (row.Transform.LocalPosition, row.Transform.LocalScale));

        // The row's destruction is checked after one stepped frame, and the logic must also have
        // let go of its item.
        logic.Destory();
        stage.Host.Step();
        Assert.True(row.GameObject.IsDestroyed);
        Assert.Null(logic.Item);
    }
}
